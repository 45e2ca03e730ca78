using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>A pb state: the loaded types, the options and the encode buffer.</summary>
internal sealed class PbState
{
    public PbSchema Schema { get; } = new();

    public PbOptions Options { get; } = new();

    public ReusableBuffer Buffer { get; } = new();
}
