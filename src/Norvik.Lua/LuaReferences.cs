using System.Collections.Concurrent;
using Norvik.Lua.Native;

namespace Norvik.Lua;

/// <summary>The machine's book of live references.</summary>
public sealed class LuaReferences
{
    private readonly LuaMachine _machine;
    private readonly Dictionary<int, LuaReference> _live = [];

    // Registry entries of callbacks whose delegates were collected; finalizers run on another
    // thread, so they only queue the entry and the main thread releases it on its next call.
    private readonly ConcurrentQueue<LuaReference> _collected = new();

    internal LuaReferences(LuaMachine machine) => _machine = machine;

    /// <summary>Number of references not yet disposed.</summary>
    public int LiveCount => _live.Count;

    /// <summary>The references not yet disposed, oldest first.</summary>
    public IReadOnlyList<LuaReference> Live => _live.OrderBy(p => p.Key).Select(p => p.Value).ToList();

    internal void Track(LuaReference reference) => _live.Add(reference.Id, reference);

    internal void Release(LuaReference reference, int id)
    {
        if (_machine.IsDisposed)
            return;
        _live.Remove(id);
        LuaApi.luaL_unref(_machine.State.Handle, LuaApi.RegistryIndex, id);
    }

    internal void QueueCollected(LuaReference reference) => _collected.Enqueue(reference);

    internal void ReleaseCollected()
    {
        while (_collected.TryDequeue(out var reference))
            reference.Dispose();
    }

    /// <summary>
    /// Lets the .NET collector finish with callbacks no native code holds any more, so that
    /// only references really still held count as live.
    /// </summary>
    public void CollectCallbacks()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ReleaseCollected();
    }

    /// <summary>"member (File.cs:line)" of a native caller.</summary>
    public static string Origin(string member, string file, int line) =>
        $"{member} ({Path.GetFileName(file)}:{line})";
}
