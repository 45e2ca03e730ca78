using System.Runtime.CompilerServices;
using KeraLua;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>Conversions between SQLite values and Lua values, as lsqlite3 makes them.</summary>
internal static class LuaSqliteValues
{
    public const int Integer = 1;
    public const int Float = 2;
    public const int Text = 3;
    public const int Blob = 4;
    public const int Null = 5;

    /// <summary>Pushes column <paramref name="column"/> of the current row: integer, float, string (text and blob) or nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PushColumn(LuaState L, SqliteStatement statement, int column)
    {
        switch (statement.ColumnType(column))
        {
            case Integer:
                L.PushInteger(statement.ColumnInt64(column));
                break;
            case Float:
                L.PushNumber(statement.ColumnDouble(column));
                break;
            case Text:
            case Blob:
                L.PushBytes(statement.ColumnBytes(column));
                break;
            default:
                L.PushNil();
                break;
        }
    }

    /// <summary>Pushes the bytes as a string, or nil when there are none.</summary>
    public static void PushBytesOrNil(LuaState L, byte[]? bytes)
    {
        if (bytes is null)
            L.PushNil();
        else
            L.PushBytes(bytes);
    }

    /// <summary>Binds the Lua value at <paramref name="luaIndex"/> to parameter <paramref name="index"/>; returns SQLite's code.</summary>
    public static int Bind(LuaState L, SqliteStatement statement, int index, int luaIndex)
    {
        switch (L.Type(luaIndex))
        {
            case LuaType.None:
            case LuaType.Nil:
                return statement.BindNull(index);
            case LuaType.Number:
                return L.IsInteger(luaIndex)
                    ? statement.BindInt64(index, L.ToInteger(luaIndex, out _))
                    : statement.BindDouble(index, L.ToNumber(luaIndex, out _));
            case LuaType.String:
                return statement.BindText(index, L.ToSpan(luaIndex));
            case LuaType.Boolean:
                return statement.BindInt64(index, L.ToBoolean(luaIndex) ? 1 : 0);
            default:
                throw new LuaException($"index ({index}) - invalid data type for bind ({L.TypeName(L.Type(luaIndex))})");
        }
    }

    /// <summary>Binds every parameter in order from the Lua values from <paramref name="first"/> on; stops at the first failing code.</summary>
    public static int BindValues(LuaState L, SqliteStatement statement, int first)
    {
        int count = statement.ParameterCount;
        for (int i = 1; i <= count; i++)
        {
            int code = Bind(L, statement, i, first + i - 1);
            if (code != SqliteCodes.OK)
                return code;
        }
        return SqliteCodes.OK;
    }

    /// <summary>Binds parameters by name from the table at <paramref name="table"/>: ":x"/"$x" read t.x, others t[i].</summary>
    public static int BindNames(LuaState L, SqliteStatement statement, int table)
    {
        table = L.AbsIndex(table);
        int count = statement.ParameterCount;
        for (int i = 1; i <= count; i++)
        {
            var name = statement.ParameterName(i);
            if (name is { Length: > 0 } && (name[0] == ':' || name[0] == '$'))
                L.PushBytes(name.AsSpan(1));
            else
                L.PushInteger(i);
            L.GetTable(table);
            int code = Bind(L, statement, i, -1);
            L.Pop(1);
            if (code != SqliteCodes.OK)
                return code;
        }
        return SqliteCodes.OK;
    }
}
