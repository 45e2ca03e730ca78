/*
 * Runs LuaBindingGenerator in memory on short C# sources and checks which members it reports as
 * impossible to bind. Generate compiles a source against the References and returns the
 * generator's diagnostics, and Unbound reduces those to a sorted list of member names that the
 * tests compare.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Norvik.Lua.Generator.Tests;

/// <summary>The generator run on small sources: what it cannot bind stops the build by name.</summary>
public class GeneratorDiagnosticsTests
{
    /// <summary>
    /// The runtime lists its own assemblies in this one string, joined by the path separator. The
    /// assembly of the attributes is added so that the probe sources can resolve them.
    /// </summary>
    private static readonly MetadataReference[] References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(LuaExposedAttribute).Assembly.Location)
        .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
        .ToArray();

    /// <summary>
    /// Returns what the generator reported, not the compiler's own errors, so a typo in a probe
    /// source can go unnoticed here. Unsafe code is allowed because one probe has a pointer
    /// parameter.
    /// </summary>
    private static List<Diagnostic> Generate(string source)
    {
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        CSharpGeneratorDriver.Create(new LuaBindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out _, out var diagnostics);
        return diagnostics.ToList();
    }

    /// <summary>
    /// Keeps the message up to its first space, so a signature containing a space is cut short: one
    /// starting "Probe.Box.Poke(ref int" becomes "Probe.Box.Poke(ref". Sorting makes the result
    /// independent of the reporting order.
    /// </summary>
    private static string[] Unbound(List<Diagnostic> diagnostics) =>
        diagnostics.Where(d => d.Id == "NLUA002").Select(d => d.GetMessage().Split(' ')[0]).Order().ToArray();

    [Fact]
    public void Members_that_cannot_cross_are_errors_naming_them_unless_hidden()
    {
        var diagnostics = Generate("""
            using Norvik.Lua;
            namespace Probe;
            [LuaExposed]
            public static class Box
            {
                public static void Poke(ref int x) { }
                public static unsafe void Raw(int* p) { }
                [LuaHidden] public static void Kept(ref int x) { }
                public static int Sum(int[] values, System.Collections.Generic.List<string> names) => 0;
            }
            """);
        // The comparison is exact, so it also proves that the hidden Kept and the bindable Sum,
        // with its array and list, are not reported.
        Assert.Equal(["Probe.Box.Poke(ref", "Probe.Box.Raw(int*)"], Unbound(diagnostics));
        Assert.All(diagnostics.Where(d => d.Id == "NLUA002"), d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
    }

    [Fact]
    public void Types_of_other_assemblies_hide_members_by_name_or_by_signature()
    {
        // The {0} slot takes further attribute arguments. Braces inside the inserted text are left
        // alone by string.Format, so the array initialiser below needs no escaping.
        const string exposed = "[assembly: Norvik.Lua.LuaExposeType(typeof(System.Numerics.Vector3){0})]";
        var all = Unbound(Generate(string.Format(exposed, "")));
        Assert.Contains("System.Numerics.Vector3.CopyTo(System.Span<float>)", all);
        Assert.Contains("System.Numerics.Vector3.Vector3(System.ReadOnlySpan<float>)", all);

        var hidden = Unbound(Generate(string.Format(exposed,
            ", Hidden = new[] { \"CopyTo\", \"System.Numerics.Vector3.Vector3(System.ReadOnlySpan<float>)\" }")));
        Assert.DoesNotContain(hidden, m => m.StartsWith("System.Numerics.Vector3.CopyTo", StringComparison.Ordinal));
        Assert.DoesNotContain("System.Numerics.Vector3.Vector3(System.ReadOnlySpan<float>)", hidden);
        // Exactly two reports may go, one CopyTo and one constructor; a larger drop would mean
        // that hiding reached members it was not asked to hide.
        Assert.Equal(all.Length - 2, hidden.Length);
    }
}
