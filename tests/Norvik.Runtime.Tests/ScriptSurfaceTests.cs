using Norvik.Engine;

namespace Norvik.Runtime.Tests;

/// <summary>Classes and operations the update and logging code offers scripts, called as a script does.</summary>
public sealed class ScriptSurfaceTests : ScriptWorld
{
    /// <summary>
    /// Each expression is run behind "return" and its first result compared as an object, so the
    /// number type matters: the log level arrives as a long (4L), vector components as doubles
    /// (2.0).
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        // Versions compare on their numbers, not their text.
        { "Version('1.2.9') < Version('1.2.10')", true },
        { "Version('1.2.10') <= Version('1.2.9')", false },
        { "Version('2.0.0') > Version('1.9.9')", true },
        { "Version('1.2.3') == Version('1.2.3')", true },
        { "Version('1.2.3') ~= Version('1.2.4')", true },
        { "tostring(Version('1.2.3'))", "1.2.3" },
        { "VersionConst.Production .. ',' .. VersionConst.PreRelease .. ',' .. VersionConst.ProductionTw", "production,preRelease,production_tw" },
        { "VersionConst.IsProductionStage(VersionConst.ProductionKr)", true },
        { "VersionConst.IsProductionStage(VersionConst.ReleaseKr)", false },
        { "VersionConst.IsDevelopStage('develop')", true },
        { "NVLogLevel.Fatal", 4L },
        // The engine's vectors keep their operators.
        { "(Vector3(1, 2, 3) + Vector3(1, 1, 1)).X", 2.0 },
        { "(Vector3(1, 2, 3) * 2).Z", 6.0 },
        { "(2 * Vector2(1, 4)).Y", 8.0 },
        { "(-Vector2(1, 4)).X", -1.0 },
        { "Vector3(1, 2, 3) == Vector3(1, 2, 3)", true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Scripts_reach_them_by_name(string expression, object? expected) =>
        Assert.Equal(expected, Lua("return " + expression));

    [Fact]
    public void NVDebugLogger_calls_from_scripts_reach_the_helper()
    {
        var helper = new RecordingHelper();
        NVDebugLogger.SetLogHelper(helper);
        try
        {
            // Covers a plain text, a format with arguments ("x={0} y={1}" becomes "x=1 y=b") and a
            // number, which must arrive as the text "42".
            Lua("NVDebugLogger.Info('plain'); NVDebugLogger.Error('x={0} y={1}', 1, 'b'); NVDebugLogger.Warning(42)");
        }
        finally
        {
            NVDebugLogger.SetLogHelper(null);
        }
        Assert.Equal([(NVLogLevel.Info, "plain"), (NVLogLevel.Error, "x=1 y=b"), (NVLogLevel.Warning, "42")], helper.Lines);
    }

    [Fact]
    public void OpenBrowser_opens_the_page_through_the_engine()
    {
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        // Collects the address in a list, so no browser is started.
        Application.UrlOpener = opened.Add;
        try
        {
            UIServices.OpenBrowser("https://store.example/app");
        }
        finally
        {
            Application.UrlOpener = previous;
        }
        Assert.Equal(["https://store.example/app"], opened);
    }

    private sealed class RecordingHelper : ILogHelper
    {
        /// <summary>
        /// Kept in call order, which the comparison relies on.
        /// </summary>
        public List<(NVLogLevel, string)> Lines { get; } = [];

        public void Log(NVLogLevel level, string message) => Lines.Add((level, message));
    }
}
