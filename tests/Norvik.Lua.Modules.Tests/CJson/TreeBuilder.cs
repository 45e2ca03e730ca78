/*
 * Gives the tests a decoder whose result can be inspected without a Lua machine. JsonParser calls
 * the builder as it reads: values and open containers are pushed on Stack, and SetField or SetItem
 * then folds the finished top value into the container beneath it. Decode runs a whole text this
 * way and returns the one remaining value, which Show can render as text.
 */
using System.Text;
using Norvik.Lua.Modules.CJson;

namespace Norvik.Lua.Modules.Tests.CJson;

/// <summary>Builds decoded JSON into plain .NET values: Dictionary, List, byte[] strings, long, double, bool, DBNull.</summary>
internal struct TreeBuilder() : IJsonBuilder
{
    /// <summary>
    /// Filled in by the struct's constructor, so a builder must be made with new TreeBuilder();
    /// default would leave it null.
    /// </summary>
    public readonly List<object> Stack = [];

    public readonly bool Reserve(int slots) => true;

    public readonly void BeginObject(int sizeHint) => Stack.Add(new Dictionary<string, object>(sizeHint));

    public readonly void BeginArray(int sizeHint) => Stack.Add(new List<object>(sizeHint));

    public readonly void Key(ReadOnlySpan<byte> bytes, ref int hint) => String(bytes, ref hint);

    /// <summary>
    /// The span cannot be stored in a list, so its bytes are copied; the hint is left untouched.
    /// </summary>
    public readonly void String(ReadOnlySpan<byte> bytes, ref int hint) => Stack.Add(bytes.ToArray());

    public readonly void Integer(long value) => Stack.Add(value);

    public readonly void Number(double value) => Stack.Add(value);

    public readonly void Boolean(bool value) => Stack.Add(value);

    public readonly void Null() => Stack.Add(DBNull.Value);

    /// <summary>
    /// Expects container, key, value from the bottom up, so the value is popped first. Assigning
    /// through the indexer lets a repeated key overwrite the earlier one.
    /// </summary>
    public readonly void SetField()
    {
        object value = Pop();
        // Latin-1 maps each byte to one char, so any key bytes survive without loss.
        var key = Encoding.Latin1.GetString((byte[])Pop());
        ((Dictionary<string, object>)Stack[^1])[key] = value;
    }

    public readonly void SetItem(int index)
    {
        object value = Pop();
        var list = (List<object>)Stack[^1];
        // Indexes are one-based as in Lua: the first item arrives with index 1 while the list is
        // still empty.
        Assert.Equal(index, list.Count + 1);
        list.Add(value);
    }

    private readonly object Pop()
    {
        object top = Stack[^1];
        Stack.RemoveAt(Stack.Count - 1);
        return top;
    }

    public static object Decode(string text, JsonConfig? config = null) => Decode(Encoding.UTF8.GetBytes(text), config);

    public static object Decode(byte[] text, JsonConfig? config = null)
    {
        var builder = new TreeBuilder();
        JsonParser<TreeBuilder>.Parse(text, config ?? new JsonConfig(), ref builder);
        // Fails if a value was left unattached or nothing was produced.
        return Assert.Single(builder.Stack);
    }

    /// <summary>A compact, type-revealing rendering for table cases: 1 vs 1.0, strings quoted.</summary>
    public static string Show(object value) => value switch
    {
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double d => double.IsNaN(d) ? (double.IsNegative(d) ? "-nan" : "nan") : double.IsInfinity(d) ? (d < 0 ? "-inf" : "inf")
            : d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + (d == Math.Floor(d) && Math.Abs(d) < 1e15 ? ".0" : ""),
        bool b => b ? "true" : "false",
        DBNull => "null",
        byte[] s => "\"" + Encoding.Latin1.GetString(s) + "\"",
        List<object> list => "[" + string.Join(",", list.Select(Show)) + "]",
        Dictionary<string, object> map => "{" + string.Join(",", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Show(p.Value))) + "}",
        _ => throw new ArgumentException(value.GetType().Name),
    };
}
