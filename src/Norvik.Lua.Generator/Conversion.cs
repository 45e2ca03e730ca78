/*
 * Produces the C# source text with which generated bindings move one type between Lua and C#. For
 * picks a conversion by inspecting the type symbol, calling itself for the inner type of a
 * nullable and, through Collection, for elements. A Conversion holds up to three text builders, so
 * calling Read, Test or Push returns code and converts nothing itself. Callers pass expressions
 * for the state, the index and the value, which are pasted into the result.
 */
using Microsoft.CodeAnalysis;

namespace Norvik.Lua.Generator;

/// <summary>How one C# type crosses the boundary: the read of an argument, the test used to pick an overload, the push of a result.</summary>
internal sealed partial class Conversion
{
    /// <summary>
    /// A null builder means that direction is unsupported: a collection whose elements cannot be
    /// read has only a push. CanRead or CanPush must therefore be checked before Read, Test or Push
    /// is called.
    /// </summary>
    private readonly Func<string, string, string>? _read;
    private readonly Func<string, string, string>? _test;
    private readonly Func<string, string, string>? _push;

    private Conversion(Func<string, string, string>? read, Func<string, string, string>? test, Func<string, string, string>? push)
    {
        _read = read;
        _test = test;
        _push = push;
    }

    public bool CanRead => _read != null;

    public bool CanPush => _push != null;

    /// <summary>Expression reading the argument at index (an expression) of state L.</summary>
    public string Read(string L, string index) => _read!(L, index);

    /// <summary>Boolean expression: the argument fits this type (for overload choice).</summary>
    public string Test(string L, string index) => _test!(L, index);

    /// <summary>Statement pushing value.</summary>
    public string Push(string L, string value) => _push!(L, value);

    private const string T = "global::KeraLua.LuaType.";

    /// <summary>
    /// Integer, floating-point and enum types share the same Number test, so Test alone cannot
    /// separate overloads that differ only in those.
    /// </summary>
    private static string IsType(string L, string i, string type) => $"{L}.Type({i}) == {T}{type}";

    /// <summary>
    /// Used where a missing or nil argument is acceptable. The index text appears twice in the
    /// result, so it must be an expression that can be evaluated repeatedly.
    /// </summary>
    private static string IsTypeOrNil(string L, string i, string type) => $"({L}.Type({i}) == {T}{type} || {L}.IsNoneOrNil({i}))";

    /// <summary>
    /// Returns null when the type cannot cross at all. The order of the cases matters: Nullable is
    /// itself a struct and must come before the struct case, while the Lua types, delegates and
    /// collections must come before the general reference-type case, which would otherwise take
    /// them.
    /// </summary>
    public static Conversion? For(ITypeSymbol type, Func<ITypeSymbol, string> luaName, string member)
    {
        if (type.IsRefLikeType || type.TypeKind == TypeKind.Pointer || type.TypeKind == TypeKind.FunctionPointer || type.TypeKind == TypeKind.TypeParameter)
            return null;
        var full = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        switch (type.SpecialType)
        {
            case SpecialType.System_Double:
                return Number(full, "");
            case SpecialType.System_Single:
                return Number(full, "(float)");
            case SpecialType.System_Int32:
                return new Conversion((L, i) => $"{L}.CheckInt32({i})", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushInteger({v});");
            case SpecialType.System_Int64:
                return new Conversion((L, i) => $"{L}.CheckInteger({i})", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushInteger({v});");
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_UInt32:
                // The narrowing cast is checked, so passing 300 for a byte throws an overflow
                // exception at run time instead of wrapping to 44.
                return new Conversion((L, i) => $"checked(({full}){L}.CheckInteger({i}))", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushInteger({v});");
            case SpecialType.System_UInt64:
                // Unchecked in both directions so the upper half of the range survives as a
                // negative integer: ulong.MaxValue is pushed as -1 and reads back as
                // ulong.MaxValue.
                return new Conversion((L, i) => $"unchecked(({full}){L}.CheckInteger({i}))", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushInteger(unchecked((long){v}));");
            case SpecialType.System_Boolean:
                return new Conversion((L, i) => $"{L}.ToBoolean({i})", (L, i) => IsTypeOrNil(L, i, "Boolean"), (L, v) => $"{L}.PushBoolean({v});");
            case SpecialType.System_String:
                return new Conversion((L, i) => $"{L}.CheckStringOrNil({i})", (L, i) => IsTypeOrNil(L, i, "String"), (L, v) => $"{L}.PushString({v});");
            case SpecialType.System_Object:
                // The test is constant, so an object parameter fits any argument, nil included.
                return new Conversion((L, i) => $"{L}.ToValue({i})", (L, i) => "true", (L, v) => $"{L}.PushValue({v});");
        }
        if (type is IArrayTypeSymbol array)
        {
            // Byte arrays cross as Lua strings, so they are taken out before the table-based
            // collection conversion.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
                return new Conversion((L, i) => $"{L}.CheckBytesOrNil({i})", (L, i) => IsTypeOrNil(L, i, "String"), (L, v) => $"{L}.PushBytes({v});");
            return Collection(array.ElementType, asList: false, luaName, member);
        }
        if (type.TypeKind == TypeKind.Enum)
            return new Conversion((L, i) => $"({full}){L}.CheckInteger({i})", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushInteger((long){v});");
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            var inner = For(nullable.TypeArguments[0], luaName, member);
            if (inner == null || !inner.CanRead)
                return null;
            // For int? at index 2 the read becomes (L.IsNoneOrNil(2) ? null :
            // (int?)L.CheckInt32(2)); the cast gives the conditional its nullable type. The push
            // unwraps the value into __v, so the inner push only sees a non-null value.
            return new Conversion(
                (L, i) => $"({L}.IsNoneOrNil({i}) ? null : ({full}){inner.Read(L, i)})",
                (L, i) => $"({L}.IsNoneOrNil({i}) || {inner.Test(L, i)})",
                (L, v) => $"{{ if ({v} is {{ }} __v) {{ {inner.Push(L, "__v")} }} else {L}.PushNil(); }}");
        }
        // The display string starts with global::, which is removed to compare against plain
        // names.
        var name = full.Replace("global::", "");
        if (name == "Norvik.Lua.LuaTable")
            return new Conversion((L, i) => $"{L}.CheckTableOrNil({i}, \"{member}\")", (L, i) => IsTypeOrNil(L, i, "Table"), (L, v) => $"{L}.PushValue({v});");
        if (name == "Norvik.Lua.LuaFunction")
            return new Conversion((L, i) => $"{L}.CheckFunctionOrNil({i}, \"{member}\")", (L, i) => IsTypeOrNil(L, i, "Function"), (L, v) => $"{L}.PushValue({v});");
        if (type.TypeKind == TypeKind.Delegate)
            return Delegate((INamedTypeSymbol)type, full, member);
        if (type.TypeKind == TypeKind.Struct)
        {
            var lua = luaName(type);
            // Unlike the reference-type case below, the test has no nil branch, since a struct
            // cannot be null.
            return new Conversion((L, i) => $"{L}.CheckValue<{full}>({i}, \"{lua}\")", (L, i) => $"{L}.ToObject({i}) is {full}", (L, v) => $"{L}.PushObject({v});");
        }
        if (CollectionElement(type, out var element, out var asList))
            return Collection(element, asList, luaName, member);
        // Roslyn counts dynamic as a reference type, so it is excluded by hand and ends up with no
        // conversion.
        if (type.IsReferenceType && type.TypeKind != TypeKind.Dynamic && type.TypeKind != TypeKind.Pointer)
        {
            var lua = luaName(type);
            return new Conversion((L, i) => $"{L}.CheckInstanceOrNil<{full}>({i}, \"{lua}\")", (L, i) => $"({L}.IsNoneOrNil({i}) || {L}.ToObject({i}) is {full})", (L, v) => $"{L}.PushObject({v});");
        }
        return null;
    }

    private static Conversion Number(string full, string cast) =>
        new((L, i) => $"{cast}{L}.CheckNumber({i})", (L, i) => IsType(L, i, "Number"), (L, v) => $"{L}.PushNumber({v});");

    /// <summary>Expression making a delegate of the type that calls the LuaCallback in variable callback; null when the type cannot be.</summary>
    public static string? DelegateFrom(INamedTypeSymbol type, string callback)
    {
        // Parameters passed by ref, in or out, and unbound type parameters, rule a delegate out.
        // For Func<int, string> and a callback named cb, the result is new
        // global::System.Func<int, string>((a0) => cb.InvokeResult<string>(a0)); a void delegate
        // gets a block that calls Invoke instead.
        var invoke = type.DelegateInvokeMethod;
        if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || type.IsGenericType && type.TypeArguments.Any(t => t.TypeKind == TypeKind.TypeParameter))
            return null;
        var full = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        var names = string.Join(", ", invoke.Parameters.Select((_, k) => "a" + k));
        var body = invoke.ReturnsVoid
            ? $"{{ {callback}.Invoke({names}); }}"
            : $"{callback}.InvokeResult<{invoke.ReturnType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)}>({names})";
        return $"new {full}(({names}) => {body})";
    }

    private static Conversion? Delegate(INamedTypeSymbol type, string full, string member)
    {
        // Only probes whether the type can be built; the placeholder name is discarded, and the
        // real text is made once the index is known.
        if (DelegateFrom(type, "__c") == null)
            return null;
        // Derives the pattern variable's name from the index so that several delegate arguments
        // read in one scope do not clash: index 2 gives __c2. Characters that are not letters or
        // digits are dropped, so __i gives __ci.
        string Var(string i) => "__c" + new string(i.Where(char.IsLetterOrDigit).ToArray());
        return new Conversion(
            (L, i) => $"(global::Norvik.Lua.LuaCallback.From({L}, {i}, \"{member}\") is {{ }} {Var(i)} ? {DelegateFrom(type, Var(i))} : null)",
            (L, i) => IsTypeOrNil(L, i, "Function"),
            (L, v) => $"{L}.PushValue({v});");
    }
}
