using Norvik.Lua;

namespace Norvik;

/// <summary>Reference count of one bundle and the registry entries loaded from it.</summary>
[LuaExposed]
public sealed class RefInfo(string relPath)
{
    public string RelPath { get; } = relPath;
    public uint RefCount { get; internal set; }
    public long UsedAt { get; internal set; }
    public HashSet<ISAsset> Assets { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Set when the record leaves the bundle manager's map, so entries caching it look it up again.</summary>
    internal bool Removed;
}
