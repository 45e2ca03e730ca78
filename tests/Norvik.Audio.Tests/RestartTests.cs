using Norvik.Engine;
using static Norvik.Audio.Tests.AudioPackage;

namespace Norvik.Audio.Tests;

/// <summary>
/// Effects through a restart of the script world: the restart destroys the game component, and with
/// it every frame task on it, while one-shot effects are still playing.
/// </summary>
[Collection(AudioPackageCollection.Name)]
public sealed class RestartTests : ManagerWorld
{
    private readonly string _scripts = Directory.CreateTempSubdirectory("norvik-audio-scripts-").FullName;

    public RestartTests(AudioPackage package) : base(package)
    {
        File.WriteAllText(Path.Combine(_scripts, "Init.lua"), "-- nothing to set up\n");
        EditorScripts.Use(_scripts);
        LuaModule.ReCreate();
    }

    [Fact]
    public void Effects_playing_through_a_restart_play_again_after_it()
    {
        var boot = new SceneObject("Main");
        var game = boot.AddComponent<KSGame>();
        Manager.PlayClip(Beep, 0, false, 0, false); // loaded by a frame task on the game component
        Manager.PlayClip(Chime, 0, false, 0, false);
        Run(Frame);
        Manager.PlayClipRepeat(Beep, 0, false, true, 0);
        Assert.Equal(3, PooledAlive);

        // The restart's stop step: the game component goes, and every frame task on it.
        SceneObject.DestroyImmediate(game);
        LuaModule.ReCreate();
        Run(BeepLength + 0.1);
        Assert.Empty(Playing);
        Assert.Equal(3, Idle);

        boot.AddComponent<KSGame>();
        Manager.PlayClip(Beep, 0, false, 0, false);
        Manager.PlayClip(Chime, 0, false, 0, false);
        Assert.Equal([Beep, Chime], Playing.Keys.Order(StringComparer.Ordinal));
        Assert.True(Playing[Beep].IsPlaying && Playing[Chime].IsPlaying);
    }

    [Fact]
    public void Scripts_reach_the_manager_by_its_names()
    {
        var results = LuaModule.Instance._luaEnv.DoString("""
            local audio = AudioManager.getInstance()
            audio.SoundVolume = 1.7
            audio.MusicVolume = 0.4
            audio:PlayClip("audio/beep", 0, false, 0, false)
            audio:PlayClip("audio/chime")
            audio:PlayMusic("audio/theme", false, 0)
            audio:MutexClipByName("audio/chime")
            return audio.SoundVolume, audio.MusicVolume, audio.IsInvalidPlayClip
            """);
        Assert.Equal([1.0, 0.4, false], results.Select(r => r is double d ? Math.Round(d, 3) : r));
        Assert.Equal([Beep], Playing.Keys);
        Assert.False(Shared.IsPlaying);
        Assert.True(Music.IsPlaying && !Music.Loop);
    }

    public override void Dispose()
    {
        EditorScripts.Use(null);
        base.Dispose();
        Directory.Delete(_scripts, true);
    }
}
