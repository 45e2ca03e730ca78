/*
 * Tests how FUIController drives a window's script object, using a Lua module that logs its
 * callbacks into a global table. The constructor registers the in-memory Bag package and a factory
 * that notes the requested script path and calls the module's New. Tests then show, hide and
 * dispose windows and compare the joined log. The last test covers FUIUtils.SetExtension, where a
 * script table's Extend function supplies a component's peer.
 */
using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik.Presentation.Tests;

public sealed class ScriptWindowTests : ScreenTestBase
{
    private readonly LuaMachine _lua = new();
    private readonly List<string> _paths = [];

    // A window module that records every call into the global "calls" as "name:arg1,arg2" ("self" for the script object).
    private const string WindowModule = """
        calls = {}
        local M = {}
        M.__index = M
        local function describe(...)
          local parts = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            parts[#parts + 1] = getmetatable(v) == M and 'self' or tostring(v)
          end
          return table.concat(parts, ',')
        end
        function M.New(window) return setmetatable({ window = window }, M) end
        for _, name in ipairs({ 'OnInit', 'OnOpen', 'OnClose', 'DoOpenAnim', 'DoCloseAnim' }) do
          M[name] = function(...) calls[#calls + 1] = name .. ':' .. describe(...) end
        end
        return M
        """;

    public ScriptWindowTests()
    {
        TestPackages.AddBag();
        var module = (LuaTable)_lua.DoString(WindowModule)[0]!;
        // Replaces the factory returning null that the base constructor's Reset installed. The
        // function handle is disposed after each call, while the table that New returns goes on to
        // the window.
        UIServices.CreateScriptObject = (path, window) =>
        {
            _paths.Add(path);
            using var create = module.GetFunction("New")!;
            return create.Call(window)[0] as LuaTable;
        };
    }

    protected override void Cleanup()
    {
        // The old factory calls into the Lua machine, so it is replaced before that machine is
        // disposed.
        UIServices.CreateScriptObject = (_, _) => null;
        _lua.Dispose();
    }

    /// <summary>
    /// Joins the log in call order, so one string comparison checks both the sequence and the
    /// arguments.
    /// </summary>
    private string Calls() => (string)_lua.DoString("return table.concat(calls, ' | ')")[0]!;

    [Fact]
    public void A_multi_segment_name_builds_the_last_segment_from_the_full_script_path()
    {
        // The script path joins UI, the package and the whole window name, while the component to
        // create is only the part after the last slash, BagView.
        var window = new FUIController("Bag", "Main/Bag/BagView", false);
        window.Show();

        Assert.Equal(["UI/Bag/Main/Bag/BagView"], _paths);
        Assert.Equal("BagView", window.ContentPane!.Name);
        window.Dispose();
    }

    [Fact]
    public void Children_named_with_an_underscore_are_put_into_the_script_object()
    {
        var window = new FUIController("Bag", "BagView", true);
        window.Show();

        Assert.Same(window.ContentPane!.GetChild("_btnClose"), window._luaTable!["_btnClose"]);
        Assert.Same(window.ContentPane.GetChild("_count"), window._luaTable["_count"]);
        // BagView does have a child called title, but without a leading underscore it is not
        // bound.
        Assert.Null(window._luaTable["title"]);
        // The package gives BagView a width of 400, so 750 shows that the window was resized to
        // the stage width.
        Assert.Equal(750, window.Width);
        window.Dispose();
    }

    [Fact]
    public void SetArgs_reaches_open_and_the_open_animation_after_the_script_object()
    {
        var window = new FUIController("Bag", "BagView", false);
        window.SetArgs(5, "x");
        window.Show();
        window.Hide();

        // Held in a local so that the table can still be inspected after the window is disposed.
        var self = window._luaTable!;
        Assert.Equal("OnInit:self | DoOpenAnim:self,5,x | OnOpen:self,5,x | DoCloseAnim:self | OnClose:self", Calls());
        window.Dispose();
        Assert.True(self.IsDisposed);
    }

    [Fact]
    public void Without_SetArgs_open_and_the_open_animation_get_no_arguments()
    {
        var window = new FUIController("Bag", "BagView", false);
        window.Show();
        window.Dispose();
        // Without SetArgs not even self is passed: describe sees zero values and leaves nothing
        // after the colon. Disposing without Hide adds no close callbacks.
        Assert.Equal("OnInit:self | DoOpenAnim: | OnOpen:", Calls());
    }

    [Fact]
    public void An_item_extension_built_from_a_script_table_gets_the_returned_peer()
    {
        var extension = (LuaTable)_lua.DoString("return { Extend = function(c) return { owner = c } end }")[0]!;
        var noPeer = (LuaTable)_lua.DoString("return { Extend = function(c) return 42 end }")[0]!;
        FUIUtils.SetExtension("pkg:Bag/okButton", typeof(GButton), extension);
        var view = UIPackage.CreateObject("Bag", "BagView")!.AsCom!;

        var button = Assert.IsType<GButton>(view.GetChild("_btnClose"));
        var peer = Assert.IsType<LuaTable>(button.PeerTable);
        Assert.Same(button, peer["owner"]);

        // Registering the same URL again replaces the earlier extension. An Extend result that is
        // not a table, here 42, leaves the peer null.
        FUIUtils.SetExtension("pkg:Bag/okButton", "GButton", noPeer);
        Assert.Null(UIPackage.CreateObject("Bag", "BagView")!.AsCom!.GetChild("_btnClose")!.PeerTable);
        Assert.Throws<ArgumentException>(() => FUIUtils.SetExtension("pkg:Bag/okButton", typeof(string), extension));
        Assert.Throws<ArgumentException>(() => FUIUtils.SetExtension("pkg:Bag/okButton", "Sprocket", extension));
    }
}
