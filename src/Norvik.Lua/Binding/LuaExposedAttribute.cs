namespace Norvik.Lua;

/// <summary>
/// Makes a class, struct or enum callable from Lua under its own name (or the given one).
/// The build generates its wrappers (Norvik.Lua.Generator); see docs/lua-binding.md.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaExposedAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;

    /// <summary>
    /// Each pushed object gets its own method cache, so that obj:Method is a plain table lookup
    /// even when the type has properties or fields (which are still read fresh every time). It
    /// costs a few tables per push: meant for long-lived objects that are pushed once and called
    /// often. See docs/lua-binding.md, "How a member is found".
    /// </summary>
    public bool MethodCache { get; set; }
}

/// <summary>Keeps a public member of an exposed type out of Lua.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaHiddenAttribute : Attribute;

/// <summary>Exposes a type of another assembly (for example the engine's) as if it carried <see cref="LuaExposedAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaExposeTypeAttribute(Type type, string? name = null) : Attribute
{
    public Type Type { get; } = type;

    public string? Name { get; } = name;

    /// <summary>
    /// Members kept out of Lua, as <see cref="LuaHiddenAttribute"/> would: a name hides every member
    /// of that name; a signature as the build error prints it hides that one overload.
    /// </summary>
    public string[] Hidden { get; set; } = [];
}

/// <summary>
/// The method returns new references that its caller owns (for example a module's value):
/// when Lua calls it, the wrapper releases them once their values are pushed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LuaTransfersResultAttribute : Attribute;

/// <summary>
/// A <see cref="LuaTable"/> or <see cref="LuaFunction"/> parameter that the method only uses
/// during the call: when Lua calls it, the wrapper releases the reference afterwards.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class LuaBorrowedAttribute : Attribute;
