using KeraLua;

namespace Norvik.Lua;

/// <summary>Conversions between Lua values and plain C# values.</summary>
public readonly partial struct LuaState
{
    /// <summary>
    /// The value as C#: nil → null, boolean → bool, integer → long, float → double, string →
    /// string, table → <see cref="LuaTable"/> and function → <see cref="LuaFunction"/> (new
    /// references that the caller owns), object userdata → the object; other values → null.
    /// </summary>
    public object? ToValue(int index)
    {
        switch (Type(index))
        {
            case LuaType.Boolean:
                return ToBoolean(index);
            case LuaType.Number:
                return IsInteger(index) ? (object)ToInteger(index, out _) : ToNumber(index, out _);
            case LuaType.String:
                return ToString(index);
            case LuaType.Table:
                PushCopy(index);
                return Machine.RefTable(Machine.OriginHere("ToValue", "LuaValues.cs", 0));
            case LuaType.Function:
                PushCopy(index);
                return Machine.RefFunction(Machine.OriginHere("ToValue", "LuaValues.cs", 0));
            case LuaType.UserData:
                return ToObject(index);
            default:
                return null;
        }
    }

    /// <summary>
    /// Pushes a C# value: null → nil, bool, numbers (integers stay integers), string, byte[] as
    /// a Lua string, enums as their number, references as their value, arrays as new tables,
    /// anything else as object userdata.
    /// </summary>
    public void PushValue(object? value)
    {
        switch (value)
        {
            case null: PushNil(); break;
            case bool b: PushBoolean(b); break;
            case int i: PushInteger(i); break;
            case long l: PushInteger(l); break;
            case double d: PushNumber(d); break;
            case float f: PushNumber(f); break;
            case string s: PushString(s); break;
            case byte[] bytes: PushBytes(bytes); break;
            case object?[] list: PushList(list); break;
            case LuaReference r: r.Push(this); break;
            case Enum e: PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case short or ushort or byte or sbyte or uint:
                PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: PushInteger(unchecked((long)u)); break;
            case decimal m: PushNumber((double)m); break;
            default: PushObject(value); break;
        }
    }
}
