/*
 * Tests how LuaBehaviour ties a Lua script object to a SceneObject: lifecycle calls, focus and
 * back key, replacement and script errors. AddLuaComponent runs New and Awake at once, while
 * Start, Update and LateUpdate come with Host.Step. Most tests load the Recorder script, which
 * notes each callback in a global list, and read that list through Calls. The process-wide
 * BehaviourList holds one behaviour per object.
 */
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public sealed class LuaBehaviourTests : ScriptWorld
{
    // A script class that records every call it gets in the global list "calls".
    private const string Recorder = """
        calls = calls or {}
        local M = {}
        M.__index = M
        function M.New(behaviour) calls[#calls + 1] = "New" return setmetatable({ behaviour = behaviour }, M) end
        function M:Awake(behaviour) calls[#calls + 1] = "Awake " .. tostring(behaviour == self.behaviour) end
        function M:Start() calls[#calls + 1] = "Start" end
        function M:Update() calls[#calls + 1] = "Update" end
        function M:LateUpdate() calls[#calls + 1] = "LateUpdate" end
        function M:OnApplicationFocus(focused) calls[#calls + 1] = "Focus " .. tostring(focused) end
        function M:OnApplicationPause(paused) calls[#calls + 1] = "Pause " .. tostring(paused) end
        function M:KeyEscape() calls[#calls + 1] = "KeyEscape" end
        function M:OnDestroy() calls[#calls + 1] = "OnDestroy" end
        return M
        """;

    /// <summary>
    /// Returns the calls since the last read and empties the list, so a bare Calls() discards what
    /// setup produced.
    /// </summary>
    private string[] Calls()
    {
        var text = (string?)Lua("return table.concat(calls or {}, ',')") ?? "";
        Lua("calls = {}");
        // Splitting an empty string would give one empty entry, so no calls must be handled apart.
        return text.Length == 0 ? [] : text.Split(',');
    }

    [Fact]
    public void LifecycleReachesTheScriptObject()
    {
        Script("Game/Recorder.lua", Recorder);
        var go = new SceneObject("hero");
        var behaviour = LuaBehaviour.AddLuaComponent(go, "Game/Recorder");
        Host.Step(Frame);
        // "Awake true" means that Awake received the same behaviour that New did.
        Assert.Equal(["New", "Awake true", "Start", "Update", "LateUpdate"], Calls());

        Application.NotifyPause(true);
        // The immediate form runs OnDestroy before returning, so no further frame is needed to see
        // it.
        SceneObject.DestroyImmediate(go);
        Assert.Equal(["Pause true", "OnDestroy"], Calls());
        Assert.Contains(Logs, l => l.Contains("LuaBehaviour OnDestroy: Game/Recorder"));
        Assert.Null(behaviour.Table);
        Assert.Empty(LuaBehaviour.BehaviourList);
        AssertNoLeaks();
    }

    [Fact]
    public void AddingTheSamePathTwiceReturnsTheFirstBehaviour()
    {
        Script("Game/Recorder.lua", Recorder);
        var go = new SceneObject("hero");
        var first = LuaBehaviour.AddLuaComponent(go, "Game/Recorder");
        var second = LuaBehaviour.AddLuaComponent(go, "Game/Recorder");
        Assert.Same(first, second);
        Assert.Single(go.GetComponents<LuaBehaviour>());
        // One New and one Awake show that the second call made no second script object.
        Assert.Equal(["New", "Awake true"], Calls());
    }

    [Fact]
    public void ASecondPathOnOneObjectReplacesTheFirstInTheRegistry()
    {
        Script("Game/Recorder.lua", Recorder);
        Script("Game/Other.lua", "return { New = function() return {} end }");
        var go = new SceneObject("hero");
        var first = LuaBehaviour.AddLuaComponent(go, "Game/Recorder");
        var second = LuaBehaviour.AddLuaComponent(go, "Game/Other");
        Assert.Equal(2, go.GetComponents<LuaBehaviour>().Length);
        // The registry is keyed by the object, so the second path takes over the only entry. The
        // first component stays attached, but its table is released.
        Assert.Same(second, LuaBehaviour.BehaviourList[go]);
        Assert.Null(first.Table);
        Assert.NotNull(second.Table);
        // Drops the New and Awake of the first script, so that the empty list below speaks only
        // for the frame.
        Calls();
        Host.Step(Frame);
        Assert.Empty(Calls()); // the first one's script object is gone
    }

    [Fact]
    public void LosingFocusIsReportedByTheNotificationAndByTheNextUpdate()
    {
        Script("Game/Recorder.lua", Recorder);
        LuaBehaviour.AddLuaComponent(new SceneObject("hero"), "Game/Recorder");
        Host.Step(Frame);
        Calls();
        Application.NotifyFocus(false);
        Host.Step(Frame);
        // The first "Focus false" comes at once from the notification. The second comes from the
        // frame itself, which looks at the focus state after the script's Update and before
        // LateUpdate.
        Assert.Equal(["Focus false", "Update", "Focus false", "LateUpdate"], Calls());
        Assert.Contains(Logs, l => l.Contains("=====前后台切换============"));
    }

    [Fact]
    public void WithoutUpdateFocusAndBackKeyAreStillTracked()
    {
        // The object returned by New has no Update, which must not stop the per-frame focus and
        // back key checks.
        Script("Game/Quiet.lua", """
            calls = {}
            return { New = function() return {
              OnApplicationFocus = function(self, f) calls[#calls + 1] = "Focus " .. tostring(f) end,
              KeyEscape = function(self) calls[#calls + 1] = "KeyEscape" end,
            } end }
            """);
        LuaBehaviour.AddLuaComponent(new SceneObject("quiet"), "Game/Quiet");
        Host.Step(Frame);
        Host.ScriptedInput!.Press(Key.Escape);
        Application.NotifyFocus(false);
        // Removes the "Focus false" sent by the notification, so both expected entries come from
        // the frame.
        Calls();
        Host.Step(Frame);
        Assert.Equal(["Focus false", "KeyEscape"], Calls());
    }

    [Fact]
    public void ScriptErrorsAreLoggedAndTheBehaviourStaysAttached()
    {
        Script("Game/Faulty.lua", "return { New = function() return { Update = function() error('update failed') end } end }");
        var go = new SceneObject("faulty");
        var behaviour = LuaBehaviour.AddLuaComponent(go, "Game/Faulty");
        Host.Step(Frame, 2);
        // Two frames give two errors, so a failing Update is called again in the next frame. The
        // message carries the path in lower case, though the script was added as Game/Faulty.
        Assert.Equal(2, Errors.Count(l => l.Contains("game/faulty.lua:1: update failed") && l.Contains("stack traceback:")));
        Assert.Same(behaviour, go.GetComponent<LuaBehaviour>());
    }
}
