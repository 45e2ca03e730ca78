using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb.slice" module and its pb.Slice userdata: a read cursor over a copy of some bytes.
/// Positions are 1-based in those bytes. A slice reads within its current level; enter() makes
/// a length-delimited value (or a range) the new level, leave() goes back to where the outer
/// level stood.
/// </summary>
internal sealed unsafe class PbSlice
{
    public const string TypeName = "pb.Slice";

    /// <summary>A level's view: the read position and its bounds (0-based, end exclusive).</summary>
    private record struct View(int Pos, int Start, int End);

    private byte[] _data = [];
    private View _view;
    private readonly List<View> _outer = [];

    /// <summary>The unread bytes of the current level.</summary>
    public ReadOnlySpan<byte> Remaining => _data.AsSpan(_view.Pos, _view.End - _view.Pos);

    public int Level => _outer.Count + 1;

    public static int Open(LuaState L)
    {
        L.NewTable(0, 12);
        PbContext.Push(L);
        ModuleTable.SetWithUpvalue(L, "unpack", &Unpack);
        L.Pop(1);
        ModuleTable.Set(L, "new", &New);
        ModuleTable.Set(L, "enter", &Enter);
        ModuleTable.Set(L, "leave", &Leave);
        ModuleTable.Set(L, "level", &LevelOf);
        ModuleTable.Set(L, "result", &Result);
        ModuleTable.Set(L, "tohex", &ToHex);
        ModuleTable.Set(L, "fromhex", &FromHex);
        ModuleTable.Set(L, "reset", &Reset);
        ModuleTable.Set(L, "delete", &Delete);
        PbObjectModule.Finish(L, TypeName, &Length, &Call);
        return 1;
    }

    private static PbSlice Check(LuaState L, int arg) => L.CheckInstance<PbSlice>(arg, TypeName);

    /// <summary>A slice over a copy of <paramref name="bytes"/>.</summary>
    public static PbSlice Of(ReadOnlySpan<byte> bytes)
    {
        var slice = new PbSlice();
        slice.SetData(bytes.ToArray(), 0, bytes.Length);
        return slice;
    }

    private void SetData(byte[] data, int start, int end)
    {
        _data = data;
        _outer.Clear();
        _view = new View(start, start, end);
    }

    /// <summary>Takes the data argument at <paramref name="arg"/> and its optional range [i, j] (as string.sub).</summary>
    private void Load(LuaState L, int arg)
    {
        var bytes = PbBytes.Check(L, arg);
        var (start, end) = PbHex.Range(bytes.Length, L.OptInteger(arg + 1, 1), L.OptInteger(arg + 2, -1));
        SetData(bytes.ToArray(), start, Math.Max(start, end));
    }

    private static int PushNew(LuaState L, int arg)
    {
        var slice = new PbSlice();
        slice.Load(L, arg);
        L.PushObject(slice, TypeName);
        return 1;
    }

    private static int New(LuaState L) => PushNew(L, 1);

    private static int Call(LuaState L) => PushNew(L, 2);

    /// <summary>s:unpack(fmt, ...) reads from the slice; slice.unpack(data, fmt, ...) from the bytes given.</summary>
    private static int Unpack(LuaState L)
    {
        var slice = L.ToObject(1) as PbSlice ?? Of(PbBytes.Check(L, 1));
        var options = PbContext.Of(L).State.Options;
        int top = L.Top;
        int position = slice._view.Pos;
        try
        {
            new PbUnpacker(L, options.Int64, slice._data.AsSpan(0, slice._view.End), slice._view.Start).Unpack(2, ref position);
        }
        finally
        {
            slice._view.Pos = position;
        }
        return L.Top - top;
    }

    /// <summary>s:enter() enters the length-delimited value at the position; s:enter(i[, j]) the range [i, j] of the level.</summary>
    private static int Enter(LuaState L)
    {
        var slice = Check(L, 1);
        var view = slice._view;
        View inner;
        if (L.IsNoneOrNil(2))
        {
            var reader = new PbReader(slice._data.AsSpan(0, view.End)) { Position = view.Pos };
            if (!reader.TryReadVarint(out ulong declared) || declared > (ulong)(view.End - reader.Position))
                throw new LuaException($"bytes wireformat expected at offset {view.Pos + 1}");
            int start = reader.Position, end = start + (int)declared;
            inner = new View(start, start, end);
            view.Pos = end;
        }
        else
        {
            int start = slice.Absolute(L.CheckInteger(2)), end = slice.Absolute(L.OptInteger(3, -1)) + 1;
            inner = new View(start, start, Math.Max(start, end));
        }
        slice._outer.Add(view);
        slice._view = inner;
        L.SetTop(1);
        return 1;
    }

    /// <summary>A 1-based position of the level (negative from its end) as an index within its bounds.</summary>
    private int Absolute(long position)
    {
        long index = position > 0 ? position - 1 : _view.End + position;
        return (int)Math.Clamp(index, _view.Start, _view.End);
    }

    /// <summary>s:leave([n]) leaves n levels (1 by default, at most as many as were entered); returns the slice and the level now current.</summary>
    private static int Leave(LuaState L)
    {
        var slice = Check(L, 1);
        long n = L.OptInteger(2, 1);
        if (n > slice._outer.Count)
            throw new LuaException($"level ({n}) exceed max level {slice._outer.Count}");
        for (; n > 0; n--)
        {
            slice._view = slice._outer[^1];
            slice._outer.RemoveAt(slice._outer.Count - 1);
        }
        L.SetTop(1);
        L.PushInteger(slice.Level);
        return 2;
    }

    /// <summary>s:level() is the depth; s:level(n) the position, start and end (1-based, inclusive) of level n (negative from the current one).</summary>
    private static int LevelOf(LuaState L)
    {
        var slice = Check(L, 1);
        if (L.IsNoneOrNil(2))
        {
            L.PushInteger(slice.Level);
            return 1;
        }
        long n = L.CheckInteger(2);
        if (n < 0)
            n += slice.Level + 1;
        if (n < 1 || n > slice.Level)
            return 0;
        var view = n == slice.Level ? slice._view : slice._outer[(int)n - 1];
        L.PushInteger(view.Pos + 1);
        L.PushInteger(view.Start + 1);
        L.PushInteger(view.End);
        return 3;
    }

    /// <summary>#s: the unread bytes of the level, and the position as a second value.</summary>
    private static int Length(LuaState L)
    {
        var slice = Check(L, 1);
        L.PushInteger(slice._view.End - slice._view.Pos);
        L.PushInteger(slice._view.Pos + 1);
        return 2;
    }

    private static int Result(LuaState L)
    {
        Check(L, 1);
        return PbHex.Result(L);
    }

    private static int ToHex(LuaState L)
    {
        Check(L, 1);
        return PbHex.ToHex(L);
    }

    private static int FromHex(LuaState L)
    {
        Check(L, 1);
        return PbHex.FromHex(L);
    }

    /// <summary>s:reset([data[, i[, j]]]): the slice reads the new data from its start, or nothing without data.</summary>
    private static int Reset(LuaState L)
    {
        var slice = Check(L, 1);
        if (L.IsNoneOrNil(2))
            slice.SetData([], 0, 0);
        else
            slice.Load(L, 2);
        L.SetTop(1);
        return 1;
    }

    private static int Delete(LuaState L)
    {
        Check(L, 1).SetData([], 0, 0);
        return 0;
    }
}
