using Norvik.Lua;

namespace Norvik;

/// <summary>Result of every file lookup.</summary>
[LuaExposed]
public enum GetResourceFullPathType
{
    Invalid = 0,
    InApp = 1,
    InDocument = 2,
}
