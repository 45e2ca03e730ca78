using Norvik.Lua;

namespace Norvik;

/// <summary>One content file of a version list.</summary>
[LuaExposed]
public sealed class FileVersion
{
    public string Name { get; set; } = "";
    public string Url { get; set; } = "";
    public string MD5 { get; set; } = "";
    public long Size { get; set; }
    public int Priority { get; set; }
}
