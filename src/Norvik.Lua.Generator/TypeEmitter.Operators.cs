using Microsoft.CodeAnalysis;

namespace Norvik.Lua.Generator;

/// <summary>
/// The Lua metamethods of a type's C# operators: arithmetic, bitwise, comparison and equality
/// operators become __add, __lt, __eq and the like (each a method group, so overloads such as
/// vector * number and number * vector are chosen by the operands); a type that compares itself
/// (IComparable&lt;T&gt;) without &lt; and &lt;= operators gets __lt and __le from CompareTo.
/// ToString is __tostring for every object already.
/// </summary>
internal sealed partial class TypeEmitter
{
    private static readonly Dictionary<string, (string Metamethod, string Token)> Operators = new Dictionary<string, (string, string)>
    {
        ["op_Addition"] = ("__add", "+"),
        ["op_Subtraction"] = ("__sub", "-"),
        ["op_Multiply"] = ("__mul", "*"),
        ["op_Division"] = ("__div", "/"),
        ["op_Modulus"] = ("__mod", "%"),
        ["op_UnaryNegation"] = ("__unm", "-"),
        ["op_BitwiseAnd"] = ("__band", "&"),
        ["op_BitwiseOr"] = ("__bor", "|"),
        ["op_ExclusiveOr"] = ("__bxor", "^"),
        ["op_OnesComplement"] = ("__bnot", "~"),
        ["op_LeftShift"] = ("__shl", "<<"),
        ["op_RightShift"] = ("__shr", ">>"),
        ["op_LessThan"] = ("__lt", "<"),
        ["op_LessThanOrEqual"] = ("__le", "<="),
        ["op_Equality"] = ("__eq", "=="),
    };

    private void EmitOperators(List<ISymbol> members)
    {
        if (!_type.HasInstances)
            return;
        var operators = members.OfType<IMethodSymbol>()
            .Where(m => m.MethodKind == MethodKind.UserDefinedOperator && Operators.ContainsKey(m.Name))
            .GroupBy(m => m.Name)
            .ToList();
        foreach (var group in operators)
            EmitMethodGroup(Operators[group.Key].Metamethod, Kind.Operator, group.ToList());
        if (!IsComparableToItself())
            return;
        if (operators.All(g => g.Key != "op_LessThan"))
            EmitCompareTo("__lt", "<");
        if (operators.All(g => g.Key != "op_LessThanOrEqual"))
            EmitCompareTo("__le", "<=");
    }

    private static string OperatorExpression(string method, List<string> args) =>
        args.Count == 1
            ? $"({Operators[method].Token}{args[0]})"
            : $"({args[0]} {Operators[method].Token} {args[1]})";

    private bool IsComparableToItself() => _type.Symbol.AllInterfaces.Any(i =>
        i.OriginalDefinition.ToDisplayString() == "System.IComparable<T>" &&
        SymbolEqualityComparer.Default.Equals(i.TypeArguments[0], _type.Symbol));

    private void EmitCompareTo(string metamethod, string comparison)
    {
        var body = $"        L.PushBoolean({ObjectAt(1)}.CompareTo({ObjectAt(2)}) {comparison} 0);\n        return 1;\n";
        var function = NewFunction($"{metamethod} from CompareTo", body);
        _registrations.Add($"b.Metamethod(\"{metamethod}\", &{function});");
    }
}
