using Norvik.Lua;

namespace Norvik;

/// <summary>The gate's decision for this device.</summary>
[LuaExposed]
public enum UpdateType
{
    NoUpdate = 0,
    ForceUpdate = 1,
    PreHotUpdate = 2,
    HotUpdate = 3,
}
