using Norvik.Engine;
using Norvik.Pending;

namespace Norvik;

/// <summary>The in-process restart: stop and dispose the script world, re-create the machine, and go through the update check again.</summary>
public sealed partial class Main
{
    /// <summary>Schedules <see cref="executeRestart"/> for a later frame.</summary>
    public void Restart() => Invoke(executeRestart, 0);

    public void executeRestart()
    {
        StopGameService();
        doStartGame();
    }

    /// <summary>First half of a restart: stops and disposes the script world.</summary>
    public void StopGameService()
    {
        Time.TimeScale = 0;
        StopAllTasks();
        LoadingBackdrop.Show();
        UiToolkit.StageRestarting = true;
        _isRestarted = true;
        isRestart = true;
        Msg.EmojiMgr.getInstance().ClearAll();
        NetworkManager.EndScriptWorld();
        if (luaBehaviour != null)
            SceneObject.DestroyImmediate(luaBehaviour);
        FUIController.DisposeAll();
        UiToolkit.ClearExtensionsAndLoaderClass();
        if (SceneObject.GetComponent<KSGame>() is { } game)
            SceneObject.DestroyImmediate(game);
        if (SceneObject.GetComponent<LuaBehaviour>() is { } behaviour)
            SceneObject.DestroyImmediate(behaviour);
        ObjectManager.Instance.DestroyAll();
        UiToolkit.UpdateTweens();
        UiToolkit.KillAllTweens();
        CustomGLoader.DisposeLuaTable();
        LuaBehaviour.DisposeLuaTable();
        ScriptWorldObjects.DestroyAll();
        LuaEvent.Clear();
    }

    /// <summary>Second half of a restart: a new machine and UI stage, and the update check one second later.</summary>
    internal void doStartGame()
    {
        Log.Info("doStartGame    =========================== {0}", isRestart);
        if (!isRestart)
            return;
        Log.Warning("进入重启环节");
        if (isFinishHotUpdate)
        {
            Log.Warning("完成热更");
            isFinishHotUpdate = false;
            if (!ResMgr.IsReadDirect())
                ResMgr.DisposeAll();
            ResMgr.PreloadManifest();
            UiToolkit.RemoveAllPackages();
            AudioManager.getInstance()?.CleanAudios();
        }
        NorvikSDKEventHandler.Dispose();
        FingleListener.DestroyInstance();
        UiToolkit.RegisterLoaderClass();
        HULoading.packageAdded = false;
        HULoading.Close();
        UiToolkit.DisposeStage();
        LuaModule.ReCreate();
        UiToolkit.StageRestarting = false;
        UiToolkit.NewStage();
        setScreenMatch();
        Time.TimeScale = 1;
        Invoke(DelayCheckUpdate, 1);
    }

    private void DelayCheckUpdate()
    {
        CheckUpdate();
        isRestart = false;
    }

    /// <summary>Called when downloaded content has been saved: restarts the script world on the new content.</summary>
    public void FinishHotUpdate()
    {
        Log.Warning("FinishHotUpdate" + new string('1', 49));
        isFinishHotUpdate = true;
        Invoke(doFinishHotUpdate, 0.1f);
    }

    private void doFinishHotUpdate()
    {
        ResMgr.SetFileSearchStrategy();
        if (luaBehaviour != null)
        {
            SceneObject.DestroyImmediate(luaBehaviour);
            luaBehaviour = null;
        }
        Restart();
        _isRestarted = false;
    }
}
