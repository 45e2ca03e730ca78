using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// What the functions of one CJson module table share (their upvalue): the settings, whether
/// this is the "safe" flavour (errors as nil plus message), and the reusable encode buffer.
/// </summary>
internal sealed class CJsonInstance(bool safe) : ILuaCollected
{
    public JsonConfig Config { get; } = new();

    public bool Safe { get; } = safe;

    public ReusableBuffer Buffer { get; } = new();

    /// <summary>Decoded object keys, kept as Lua strings between decodes.</summary>
    public LuaStringCache? Keys { get; set; }

    /// <summary>Decoded string values that repeat, kept likewise.</summary>
    public LuaStringCache? Values { get; set; }

    public void OnLuaCollected()
    {
        Keys?.Release();
        Values?.Release();
    }
}
