namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// Receives decoded values in document order and builds them (into Lua tables, or a test tree).
/// Works like a stack: values are pushed, then attached to the container below them.
/// </summary>
internal interface IJsonBuilder
{
    /// <summary>Makes room for <paramref name="slots"/> more values; false when nesting cannot go deeper.</summary>
    bool Reserve(int slots);

    /// <summary>Starts an object; <paramref name="sizeHint"/> guesses its member count.</summary>
    void BeginObject(int sizeHint);

    /// <summary>Starts an array; <paramref name="sizeHint"/> guesses its length.</summary>
    void BeginArray(int sizeHint);

    /// <summary>Pushes a string value; <paramref name="hint"/> is the builder's own note from the last string at this place in the document's shape.</summary>
    void String(ReadOnlySpan<byte> bytes, ref int hint);

    /// <summary>Pushes an object key; <paramref name="hint"/> as for <see cref="String"/>.</summary>
    void Key(ReadOnlySpan<byte> bytes, ref int hint);

    void Integer(long value);

    void Number(double value);

    void Boolean(bool value);

    void Null();

    /// <summary>Pops a key and a value and stores them in the object below.</summary>
    void SetField();

    /// <summary>Pops a value and stores it at <paramref name="index"/> in the array below.</summary>
    void SetItem(int index);
}
