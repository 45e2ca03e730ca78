using Microsoft.CodeAnalysis;

namespace Norvik.Lua.Generator;

/// <summary>Arrays and lists: read from Lua array tables element by element, pushed as new array tables.</summary>
internal sealed partial class Conversion
{
    /// <summary>Generic collections that a Lua array table can stand for: read as a List (mutable kinds) or as an array.</summary>
    private static readonly Dictionary<string, bool> CollectionKinds = new Dictionary<string, bool>
    {
        ["System.Collections.Generic.List<T>"] = true,
        ["System.Collections.Generic.IList<T>"] = true,
        ["System.Collections.Generic.ICollection<T>"] = true,
        ["System.Collections.Generic.IReadOnlyList<T>"] = false,
        ["System.Collections.Generic.IReadOnlyCollection<T>"] = false,
        ["System.Collections.Generic.IEnumerable<T>"] = false,
    };

    private static bool CollectionElement(ITypeSymbol type, out ITypeSymbol element, out bool asList)
    {
        element = type;
        asList = false;
        if (type is not INamedTypeSymbol { IsGenericType: true } named || !CollectionKinds.TryGetValue(named.OriginalDefinition.ToDisplayString(), out asList))
            return false;
        element = named.TypeArguments[0];
        return true;
    }

    /// <summary>
    /// A collection of element: the read takes an array table (nil is null) and converts each
    /// element as a parameter of the element type would be; null when elements cannot be read.
    /// </summary>
    private static Conversion? Collection(ITypeSymbol element, bool asList, Func<ITypeSymbol, string> luaName, string member)
    {
        Func<string, string, string> push = (L, v) => $"{L}.PushList({v});";
        var inner = For(element, luaName, member);
        if (inner == null || !inner.CanRead)
            return new Conversion(null, null, push);
        var elementType = element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var check = asList ? "CheckListOrNil" : "CheckArrayOrNil";
        return new Conversion(
            (L, i) => $"{L}.{check}<{elementType}>({i}, static (__s, __i) => {inner.Read("__s", "__i")})",
            (L, i) => IsTypeOrNil(L, i, "Table"),
            push);
    }
}
