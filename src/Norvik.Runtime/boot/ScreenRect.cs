using Norvik.Lua;

namespace Norvik;

/// <summary>A screen rectangle (the safe area), script-readable.</summary>
[LuaExposed]
public readonly record struct ScreenRect(float x, float y, float width, float height);
