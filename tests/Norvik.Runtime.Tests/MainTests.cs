/*
 * Boots the real Main component with two small scripts and follows it through start, restart, and
 * the end of a hot update. Boot writes the scripts, creates the boot object and runs frames until
 * Init has run; PressRestartKey then drives a full restart through scripted input. Because a
 * restart replaces the script machine, tests tell old from new by Lua globals, log order and leak
 * reports. Logs and Errors gather the output; tests clear Logs before the step whose lines they
 * check.
 */
using Norvik.Engine;
using Norvik.Engine.Tweening;
using Norvik.Pending;

namespace Norvik.Runtime.Tests;

public sealed class MainTests : ScriptWorld
{
    /// <summary>
    /// The inits counter lives in the script machine, so it reads 1 after a restart only if the
    /// machine is new and Init ran once in it.
    /// </summary>
    private const string InitScript = """
        inits = (inits or 0) + 1
        Log.Info("Init ran")
        LuaBehaviour.AddLuaComponent(SceneObject("Walker"), "Game/Walker")
        LuaEvent.AddEvent("ClickNotify", function(payload) clicked = payload end)
        """;

    /// <summary>
    /// Restart is called from inside a script's own Update, so the machine that is to be replaced
    /// is running at that moment.
    /// </summary>
    private const string WalkerScript = """
        local W = {}
        W.__index = W
        function W.New(b) return setmetatable({ b = b, steps = 0 }, W) end
        function W:Update()
          self.steps = self.steps + 1
          if Input.GetKeyDown(Key.R) then Main.Instance:Restart() end
        end
        function W:OnDestroy() SceneObject.Destroy(self.b.SceneObject) end
        return W
        """;

    private Main Boot()
    {
        // The scripts must be on disk before Main starts, since its start sequence runs Init,
        // which loads the walker.
        Script("Init.lua", InitScript);
        Script("Game/Walker.lua", WalkerScript);
        var boot = new SceneObject("Main");
        boot.AddComponent<NetworkManager>();
        var main = boot.AddComponent<Main>();
        Run(Frame, 20); // past the half-second wait of the start-up task
        return main;
    }

    private void PressRestartKey()
    {
        // The key must be down during a frame for GetKeyDown to report it to the walker.
        Host.ScriptedInput!.Press(Key.R);
        Run(Frame);
        Host.ScriptedInput.Release(Key.R);
        Run(Frame, 40); // the restart frame, then the one-second delayed update check
    }

    [Fact]
    public void BootRunsTheStartSequenceAndInit()
    {
        Boot();
        Assert.True(InOrder("========InitMain===========", "gotoGame!!!!!!", "Init ran", "重新初始化 init"));
        Assert.Equal(35, Application.TargetFrameRate);
        Assert.Null(HULoading.ins);
        Assert.NotNull(KSGame.Instance);
        Assert.Single(LuaBehaviour.BehaviourList);
        Assert.Empty(Errors);
    }

    [Fact]
    public void RestartKeyRebuildsTheWorldInOrderWithoutLeaks()
    {
        var main = Boot();
        Logs.Clear();
        PressRestartKey();
        Assert.True(InOrder("doStartGame    =========================== True", "进入重启环节", "gotoGame!!!!!!", "Init ran", "重新初始化 init"));
        // This text belongs to a restart after a hot update and must not appear for a plain one.
        Assert.DoesNotContain(Logs, l => l.Contains("完成热更"));
        Assert.False(main.isRestart);
        Assert.True(Main.Restarted());
        Assert.Equal(1L, Lua("return inits")); // a new machine ran Init once
        Assert.Single(LuaBehaviour.BehaviourList);
        Assert.DoesNotContain(Errors, l => l.Contains("leaked"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void HundredRestartsLeakNothingAndKeepTheLuaHeapFlat()
    {
        var main = Boot();
        main.SetData("restart.test", "kept");
        long? heapAfterFirst = null;
        for (var i = 0; i < 100; i++)
        {
            PressRestartKey();
            var machine = LuaModule.Instance._luaEnv;
            machine.CollectGarbage();
            // The baseline is taken after the first restart, not after boot. Garbage is collected
            // before each reading, so only memory still in use counts, and it must match to the
            // byte.
            heapAfterFirst ??= machine.MemoryBytes;
            Assert.Equal(heapAfterFirst, machine.MemoryBytes);
        }
        Assert.DoesNotContain(Errors, l => l.Contains("leaked"));
        Assert.Empty(Errors);
        Assert.Equal("kept", main.GetData("restart.test"));
        Assert.Single(LuaBehaviour.BehaviourList);
        // The boot object (kept across scene loads), the one UI stage made again by each restart, and
        // one walker: nothing of the old worlds is left.
        Assert.Equal(["Main", "UIStage", "Walker"], SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).Select(o => o.Name).Order());
    }

    [Fact]
    public void AReferenceKeptAcrossARestartIsReportedWithWhereItWasTaken()
    {
        Boot();
        // Deliberately not disposed. The restart must report it with the name of the method that
        // took it, and using it afterwards must throw, because its machine is gone.
        var kept = LuaModule.Instance._luaEnv.NewTable();
        PressRestartKey();
        Assert.Contains(Errors, l => l.Contains("Lua reference leaked: table reference taken at") && l.Contains(nameof(AReferenceKeptAcrossARestartIsReportedWithWhereItWasTaken)));
        Assert.Throws<ObjectDisposedException>(() => kept.Push());
    }

    [Fact]
    public void DoStartGameWithoutRestartOnlyLogs()
    {
        var main = Boot();
        var machine = LuaModule.Instance._luaEnv;
        Logs.Clear();
        // No restart is pending, so the call writes one line and leaves the script machine in
        // place.
        main.doStartGame();
        Assert.Single(Logs);
        Assert.Contains("doStartGame    =========================== False", Logs[0]);
        Assert.Same(machine, LuaModule.Instance._luaEnv);
    }

    [Fact]
    public void FinishHotUpdateRestartsWithContentChanged()
    {
        var main = Boot();
        Logs.Clear();
        main.FinishHotUpdate();
        Run(Frame, 60);
        Assert.True(InOrder("FinishHotUpdate" + new string('1', 49), "进入重启环节", "完成热更", "Init ran"));
        Assert.False(main.isFinishHotUpdate);
        Assert.True(Main.Restarted()); // cleared when the restart was scheduled, set again by its stop step
    }

    [Fact]
    public void OnlyARestartAfterAFinishedHotUpdateEmptiesTheAudioCache()
    {
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        var main = Boot();
        // A planted entry with no audio data: the plain restart must leave it, the one after a hot
        // update must remove it.
        AudioManager.audios["audio/click"] = new Norvik.Engine.Assets.AudioClip("click", "wav", []);
        PressRestartKey();
        Run(Frame, 60);
        Assert.True(AudioManager.audios.ContainsKey("audio/click"));

        main.FinishHotUpdate();
        Run(Frame, 60);
        Assert.True(InOrder("完成热更", "Init ran"));
        Assert.Empty(AudioManager.audios);
    }

    [Fact]
    public void DataCacheKeepsTheSecondValueAndWarnsOnce()
    {
        var main = Boot();
        // An unknown key gives an empty string, not null; a deleted one does the same below.
        Assert.Equal("", main.GetData("never.set"));
        Logs.Clear();
        main.SetData("dup", "a");
        main.SetData("dup", "b");
        Assert.Equal("b", main.GetData("dup"));
        Assert.Single(Logs, l => l.Contains("SetDataCache repeat key: dup"));
        main.DelData("dup");
        Assert.Equal("", main.GetData("dup"));
    }

    [Fact]
    public void ARestartDestroysTheManagedObjectsRunsOneUiTweenPassThenClearsEveryTween()
    {
        var main = Boot();
        var templates = new TestTemplates();
        // The test templates count what is still held, so the release can be checked.
        // ObjectManager.Instance is shared, hence the reset in the finally block.
        ObjectManager.Instance.Templates = templates;
        try
        {
            ObjectManager.Instance.Init();
            var obj = ObjectManager.Instance.GetObjById(ObjectManager.Instance.CreateOrGetObj("prefabs/units/knight"))!;
            bool sceneDone = false, uiDone = false;
            // Far too long to finish here, so it must be dropped without its completion call. The
            // UI tween below lasts exactly one default time step, so a single pass completes it.
            obj.Transform.DoMove(new System.Numerics.Vector3(5, 0, 0), 10).OnComplete(() => sceneDone = true);
            Norvik.Engine.UI.GTween.To(0, 1, Norvik.Engine.UI.TweenManager.DefaultDeltaTime).OnComplete(_ => uiDone = true);

            // Runs the stop step directly, without stepping frames, so the checks below see the
            // state between stopping and starting again.
            main.StopGameService();

            Assert.True(obj.IsDestroyed);
            Assert.Equal((0, 0), (ObjectManager.Instance.Count, templates.Held));
            Assert.True(uiDone);
            Assert.False(sceneDone);
            Assert.Equal(0, Tweens.Count);
            main.doStartGame();
            Run(Frame, 40);
            Assert.Empty(Errors);
        }
        finally
        {
            ObjectManager.Instance.Templates = null;
        }
    }

    [Fact]
    public void EventBusIsClearedByARestart()
    {
        Boot();
        LuaEvent.CallEvent("ClickNotify", "payload-1");
        Assert.Equal("payload-1", Lua("return clicked"));
        PressRestartKey();
        // An event without a handler must pass quietly and leave the new machine's globals alone.
        LuaEvent.CallEvent("NotRegistered", "x");
        Assert.Null(Lua("return clicked")); // new machine; the new Init registered again
        LuaEvent.CallEvent("ClickNotify", "payload-2");
        Assert.Equal("payload-2", Lua("return clicked"));
    }

    /// <summary>
    /// Tells whether the texts occur in the log in the given order, with other lines allowed
    /// between them. The index moves on by at most one per log line: looking for A then B, the log
    /// A, x, B ends at 2 and passes, while B, A ends at 1 and fails.
    /// </summary>
    private bool InOrder(params string[] lines)
    {
        var at = 0;
        foreach (var line in Logs)
        {
            if (at < lines.Length && line.Contains(lines[at]))
                at++;
        }
        return at == lines.Length;
    }
}
