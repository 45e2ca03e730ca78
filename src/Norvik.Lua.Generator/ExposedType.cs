/*
 * Pairs a type symbol with its script name and derives from them the names and facts used to
 * generate its binding.
 */
using Microsoft.CodeAnalysis;

namespace Norvik.Lua.Generator;

/// <summary>A type to expose and the name scripts know it by.</summary>
internal sealed class ExposedType
{
    public ExposedType(INamedTypeSymbol symbol, string luaName)
    {
        Symbol = symbol;
        LuaName = luaName;
    }

    public INamedTypeSymbol Symbol { get; }

    public string LuaName { get; }

    public string FullName => Symbol.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public string BindingClass => LuaName + "_LuaBinding";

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
