using Microsoft.CodeAnalysis;

namespace Norvik.Lua.Generator;

/// <summary>A type to expose and the name scripts know it by.</summary>
internal sealed class ExposedType
{
    /// <summary>Names and signatures of members kept out of Lua by the exposing attribute.</summary>
    private readonly HashSet<string> _hidden;

    public ExposedType(INamedTypeSymbol symbol, string luaName, IEnumerable<string>? hidden = null)
    {
        Symbol = symbol;
        LuaName = luaName;
        _hidden = new HashSet<string>(hidden ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
    }

    public bool Hides(ISymbol member) => _hidden.Contains(member.Name) || _hidden.Contains(member.ToDisplayString());

    public INamedTypeSymbol Symbol { get; }

    public string LuaName { get; }

    public string FullName => Symbol.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public string BindingClass => LuaName + "_LuaBinding";

    /// <summary>Each pushed object caches its methods ([LuaExposed(MethodCache = true)]).</summary>
    public bool MethodCache { get; set; }

    public bool HasInstances => !Symbol.IsStatic && Symbol.TypeKind != TypeKind.Enum;

    /// <summary>
    /// Counts the base types above this one: object gives 0, a class directly below it 1, so a base
    /// class has a smaller depth than its subclasses.
    /// </summary>
    public int Depth
    {
        get
        {
            var depth = 0;
            for (var t = Symbol.BaseType; t != null; t = t.BaseType)
                depth++;
            return depth;
        }
    }
}
