using KeraLua;
using Norvik.Lua.Native;

namespace Norvik.Lua;

/// <summary>Array and list arguments of generated wrappers: Lua array tables read element by element.</summary>
public readonly partial struct LuaState
{
    /// <summary>
    /// The array table at arg (its elements 1..#t) as an array, each element read by read; null for
    /// nil. A bad element is a bad argument naming the element.
    /// </summary>
    public T[]? CheckArrayOrNil<T>(int arg, Func<LuaState, int, T> read)
    {
        if (IsNoneOrNil(arg))
            return null;
        CheckType(arg, LuaType.Table);
        arg = AbsIndex(arg);
        var items = new T[(int)LuaApi.lua_rawlen(Handle, arg)];
        for (var i = 0; i < items.Length; i++)
        {
            RawGetIndex(arg, i + 1);
            var at = Top;
            try
            {
                items[i] = read(this, at);
            }
            catch (LuaArgumentException e)
            {
                throw new LuaArgumentException(arg, $"{e.Detail} in element {i + 1}");
            }
            finally
            {
                SetTop(at - 1);
            }
        }
        return items;
    }

    /// <summary>As <see cref="CheckArrayOrNil{T}"/>, as a list the callee may change.</summary>
    public List<T>? CheckListOrNil<T>(int arg, Func<LuaState, int, T> read) =>
        CheckArrayOrNil(arg, read) is { } items ? new List<T>(items) : null;
}
