/*
 * Settles at start-up whether the scene's console object stays, then reports its show and hide by
 * running Lua source on the current machine. Both halves share _DebugConsole: once it is null,
 * nothing is forwarded.
 */
using Norvik.Engine;
using Norvik.Pending;

namespace Norvik;

/// <summary>The in-game debug console: kept or removed at start, and its show and hide forwarded to the scripts.</summary>
public sealed partial class Main
{
    private void OpenDebugConsole()
    {
        if (_DebugConsole == null)
            return;
        bool keep;
        // Here the switch alone decides; elsewhere only a "consoletype" of exactly "1" removes the
        // console.
        if (IsEditor || GateConfig.IsProduction())
            keep = editorSwitchDebug;
        else
            keep = InitSdk.GetBuildOtherParamByKey("consoletype") != "1";
        if (keep)
        {
            _DebugConsole.SetActive(true);
        }
        else
        {
            SceneObject.Destroy(_DebugConsole);
            _DebugConsole = null;
        }
    }

    public void OnShowDebugLogWindow() => ForwardConsole("OnShowDebugLogWindowListen()");

    public void OnHideDebugLogWindow() => ForwardConsole("OnHideDebugLogWindowListen()");

    private void ForwardConsole(string code)
    {
        // A console kept in production by editorSwitchDebug still sends nothing to scripts.
        if (_DebugConsole != null && !GateConfig.IsProduction())
            LuaModule.Instance._luaEnv.DoString(code, "chunk");
    }
}
