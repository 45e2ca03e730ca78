using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// Builds decoded JSON straight into Lua tables on the stack. While the collector is
/// <paramref name="held"/> (no Lua code runs during a decode), tables and strings are made
/// without the GC transition.
/// </summary>
internal readonly unsafe struct LuaJsonBuilder(LuaState state, bool arrayWithArrayMt, LuaStringCache keys, LuaStringCache values, bool held) : IJsonBuilder
{
    private readonly nint _l = state.Handle;

    public bool Reserve(int slots) => lua_checkstack(_l, slots) != 0;

    public void BeginObject(int sizeHint) => CreateTable(0, sizeHint);

    public void BeginArray(int sizeHint)
    {
        CreateTable(sizeHint, 0);
        if (arrayWithArrayMt)
        {
            CJsonMarkers.PushArrayMt(new LuaState(_l));
            lua_setmetatable(_l, -2);
        }
    }

    private void CreateTable(int items, int fields)
    {
        if (held)
            LuaBulkApi.CreateTableHeld(_l, items, fields);
        else
            lua_createtable(_l, items, fields);
    }

    public void String(ReadOnlySpan<byte> bytes, ref int hint) => values.Push(_l, bytes, ref hint, held);

    public void Key(ReadOnlySpan<byte> bytes, ref int hint) => keys.Push(_l, bytes, ref hint, held);

    public void Integer(long value) => lua_pushinteger(_l, value);

    public void Number(double value) => lua_pushnumber(_l, value);

    public void Boolean(bool value) => lua_pushboolean(_l, value ? 1 : 0);

    public void Null() => lua_pushlightuserdata(_l, null);

    public void SetField() => LuaBulkApi.RawSet(_l, -3);

    public void SetItem(int index) => LuaBulkApi.RawSetI(_l, -2, index);
}
