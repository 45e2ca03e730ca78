using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// A pb state (the pb.State userdata): the type database in use, the options with their hooks
/// and default tables, and the encode buffer. The database is the state's own, or with
/// <c>pb.unsafe.use "global"</c> the one shared by every machine of the process.
/// </summary>
internal sealed class PbState
{
    private static readonly PbSchema _global = new() { IsShared = true };

    private readonly PbSchema _local = new();

    public PbState() => Schema = _local;

    public PbSchema Schema { get; private set; }

    public PbOptions Options { get; } = new();

    public ReusableBuffer Buffer { get; } = new();

    /// <summary>Switches between the process-wide type database and the state's own.</summary>
    public void UseGlobalSchema(bool global) => Schema = global ? _global : _local;
}
