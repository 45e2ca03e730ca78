using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// A UI window whose behaviour is a script object: module "UI/{package}/{name}" makes it through "New",
/// named children ("_" prefix) are put into it, and the window's steps call its functions.
/// </summary>
[LuaExposed]
public class FUIController : Window
{
    // Every window not yet disposed, shown or hidden: a hidden window is on no stage, yet holds its script object.
    private static readonly HashSet<FUIController> _live = [];

    public LuaTable? _luaTable;
    private LuaFunction? luaOnInit, luaOnOpen, luaOnClose, luaDoOpenAnim, luaDoCloseAnim;
    private readonly string _pkgName;
    private readonly string _uiName;
    private readonly bool _isFull;
    /// <summary>
    /// Stays empty until SetArgs runs, so a window shown without it calls its script with no
    /// arguments, not even the script object.
    /// </summary>
    private object?[] _lastOnOpenArgs = [];

    public FUIController(string pkgName, string uiName, bool isFull)
    {
        _pkgName = pkgName;
        _isFull = isFull;
        _uiName = uiName.Split('/')[^1];
        ScriptPath = "UI/" + pkgName + "/" + uiName;
        _luaTable = UIServices.CreateScriptObject(ScriptPath, this);
        _live.Add(this);
        if (_luaTable != null)
        {
            luaOnInit = _luaTable.GetFunction("OnInit");
            luaOnOpen = _luaTable.GetFunction("OnOpen");
            luaOnClose = _luaTable.GetFunction("OnClose");
            luaDoOpenAnim = _luaTable.GetFunction("DoOpenAnim");
            luaDoCloseAnim = _luaTable.GetFunction("DoCloseAnim");
        }
    }

    public string ScriptPath { get; }
    public string PackageName => _pkgName;
    public string ComponentName => _uiName;

    public string? key { get; set; }
    public int uiType { get; set; }

    /// <summary>The arguments of the next open: the script object first, then the given values.</summary>
    public void SetArgs(params object?[] args) => _lastOnOpenArgs = [_luaTable, .. args];

    protected override void OnInit()
    {
        ContentPane = UIPackage.CreateObject(_pkgName, _uiName) as GComponent
            ?? throw new InvalidOperationException($"UI package {_pkgName} has no component {_uiName}");
        if (_luaTable != null)
        {
            // Direct children only, and before the script's OnInit, which can therefore already
            // use these fields.
            foreach (var child in ContentPane.Children)
            {
                if (child.Name.StartsWith('_'))
                    _luaTable[child.Name] = child;
            }
        }
        luaOnInit?.Call(_luaTable!);
        if (_isFull)
        {
            MakeFullScreen();
            ContentPane.MakeFullScreen();
        }
    }

    protected override void OnShown() => luaOnOpen?.Call(_lastOnOpenArgs);

    protected override void DoShowAnimation()
    {
        luaDoOpenAnim?.Call(_lastOnOpenArgs);
        // Follows as soon as DoOpenAnim returns; an animation still playing then is not waited
        // for.
        OnShown();
    }

    protected override void DoHideAnimation()
    {
        luaDoCloseAnim?.Call(_luaTable!);
        HideImmediately();
    }

    protected override void OnHide()
    {
        luaOnClose?.Call(_luaTable!);
        base.OnHide();
    }

    /// <summary>Disposes every script window, shown or hidden, releasing their script objects (the script world ends).</summary>
    public static void DisposeAll()
    {
        foreach (var window in _live.ToList())
            window.Dispose();
    }

    public override void Dispose()
    {
        _live.Remove(this);
        foreach (var reference in new LuaReference?[] { luaOnInit, luaOnOpen, luaOnClose, luaDoOpenAnim, luaDoCloseAnim, _luaTable })
            reference?.Dispose();
        luaOnInit = luaOnOpen = luaOnClose = luaDoOpenAnim = luaDoCloseAnim = null;
        _luaTable = null;
        base.Dispose();
    }
}
