/*
 * Opens the sample game's main window through Lua and checks its named children, script
 * extensions, picture and response to a real click. The constructor makes a new stage, a Lua
 * machine that loads modules from the sample folder and the UI package, while Cleanup takes the
 * script hook, stage and machine down. xUnit creates an instance for each test, so Lua globals
 * such as MainUI and MarchesOrdered start afresh, but the stage and UI services are static and
 * shared by the process.
 */
using System.Diagnostics;
using System.Numerics;
using Norvik.Engine.UI;
using Norvik.Lua;
using Norvik.Lua.Generated;
using Norvik.Testing;

namespace Norvik.Presentation.Tests;

/// <summary>The sample game's first window, opened from Lua, drawn in the real window and clicked through X.</summary>
public sealed class SampleWindowTests : ScreenTestBase
{
    private static readonly string Sample = Repository.SampleProject;
    private readonly LuaMachine _lua = new();

    public SampleWindowTests()
    {
        ScreenCapture.NewStage();
        LuaExports.RegisterAll(_lua);
        // Dots in a module name become folders: 'UI.Main' is read from UI/Main.lua under the
        // sample. A missing file gives null, not an exception.
        _lua.AddLoader(path =>
        {
            var file = Path.Combine(Sample, path.Replace('.', '/') + ".lua");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        });
        // Builds a window's script object by requiring its module and calling New with the window.
        // The module and function handles are released here, the returned table is left to the
        // caller, and a result that is not a table becomes null.
        UIServices.CreateScriptObject = (path, window) =>
        {
            var module = (LuaTable)_lua.DoString($"return require('{path}')")[0]!;
            using var create = module.GetFunction("New")!;
            module.Dispose();
            return create.Call(window)[0] as LuaTable;
        };
        UIPackage.AddPackageFromFiles(Path.Combine(Sample, "Assets/BundleResources/UI/Main"));
    }

    protected override void Cleanup()
    {
        // The hook is static and captures this test's machine, so it is replaced before that
        // machine is disposed.
        UIServices.CreateScriptObject = (_, _) => null;
        Stage.Instance?.Dispose();
        _lua.Dispose();
    }

    private FUIController OpenFromLua()
    {
        // MainUI is a Lua global so that the next call can fetch the same controller.
        _lua.DoString("MainUI = FUIController('Main', 'MainWindow', true) MainUI:Show()");
        return (FUIController)_lua.DoString("return MainUI")[0]!;
    }

    [Fact]
    public void The_window_opened_from_lua_binds_its_named_children()
    {
        var window = OpenFromLua();
        Assert.Equal("The Thornhold", window.ContentPane!.GetChild("_title")!.AsTextField!.Text);
        window.ContentPane.GetChild("_btnStart")!.AsButton!.FireClick();
        Assert.Equal(1L, _lua.DoString("return MarchesOrdered")[0]);
    }

    [Fact]
    public void Scripts_register_item_extensions_whose_tables_go_with_the_extensions()
    {
        _lua.DoString("FUIUtils.SetExtension('pkg:Main/BigButton', 'GButton', { Extend = function(c) return { tag = 'ext' } end })");
        var button = UIPackage.CreateObject("Main", "MainWindow")!.AsCom!.GetChild("_btnStart")!;
        using var peer = (LuaTable)button.PeerTable!;
        Assert.Equal("ext", peer["tag"]);

        // The peer stays undisposed until the method ends and is in both counts, so the drop by
        // one is the registration's own reference.
        int live = _lua.References.LiveCount;
        UiToolkit.ClearExtensionsAndLoaderClass();
        Assert.Equal(live - 1, _lua.References.LiveCount);
        Assert.IsNotType<LuaTable>(UIPackage.CreateObject("Main", "MainWindow")!.AsCom!.GetChild("_btnStart")!.PeerTable);
    }

    [Fact]
    public void The_window_opened_from_lua_looks_right()
    {
        OpenFromLua();
        ScreenCapture.AssertMatches("sample_main_window");
    }

    [Fact]
    public void A_click_through_the_real_window_reaches_the_lua_function()
    {
        var window = OpenFromLua();
        // The condition never holds, so this runs frames for about 100 ms. It also creates the
        // window if no earlier test did, which xdotool needs to find it by title.
        ScreenCapture.RunFramesUntil(() => false, TimeSpan.FromMilliseconds(100));
        var button = window.ContentPane!.GetChild("_btnStart")!;
        // The stage has the window's size, so the button's centre in stage coordinates serves as
        // window pixels for xdotool.
        var at = button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2));

        // Other test programs may have windows on the same display: this one is raised before the press.
        using var xdotool = Process.Start(new ProcessStartInfo("sh", ["-c",
            $"w=$(xdotool search --name '{ScreenCapture.Title}' | head -n1) && xdotool windowraise \"$w\" && " +
            $"xdotool mousemove --window \"$w\" {(int)at.X} {(int)at.Y} && sleep 0.1 && xdotool windowraise \"$w\" && " +
            "xdotool mousedown 1 && sleep 0.06 && xdotool mouseup 1"])
        { RedirectStandardError = true })!;
        // The stage reads the mouse only while frames run, so frames are stepped during the click
        // instead of blocking on xdotool.
        bool clicked = ScreenCapture.RunFramesUntil(() => xdotool.HasExited && _lua.DoString("return MarchesOrdered")[0] != null, TimeSpan.FromSeconds(10));

        // HasExited is tested first because ExitCode throws while the process runs.
        Assert.True(xdotool.HasExited && xdotool.ExitCode == 0, "xdotool failed: " + xdotool.StandardError.ReadToEnd());
        Assert.True(clicked, "the click did not reach the script");
        Assert.Equal(1L, _lua.DoString("return MarchesOrdered")[0]);
        Assert.Equal("Marches ordered: 1", window.ContentPane.GetChild("_status")!.AsTextField!.Text);
    }
}
