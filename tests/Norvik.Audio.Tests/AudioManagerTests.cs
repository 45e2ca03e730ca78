/*
 * Drives the audio manager through its public calls and then looks at its sources, its clip cache
 * and its pool. Sound takes one of three routes: music has its own source, exclusive effects share
 * one source, and other effects take a source from the pool and give it back when their time is
 * up. A clip enters the cache when a play first loads it, and several rules differ before and
 * after that, so many tests play a clip once as preparation. Run moves the clock, and the expected
 * times follow from the clip lengths in AudioPackage.
 */
using static Norvik.Audio.Tests.AudioPackage;

namespace Norvik.Audio.Tests;

/// <summary>The manager's rules on the silent device, stepped frame by frame on a manual clock.</summary>
[Collection(AudioPackageCollection.Name)]
public sealed class AudioManagerTests(AudioPackage package) : ManagerWorld(package)
{
    [Fact]
    public void The_manager_starts_with_its_sources_at_full_volume_and_unmuted()
    {
        Assert.Same(Manager, AudioManager.getInstance());
        Assert.Same(Manager.SceneObject, Music.SceneObject);
        Assert.Equal(AudioManager.AudioObjectName, Shared.SceneObject.Name);
        Assert.Same(Manager.Transform, Shared.Transform.Parent);
        Assert.Equal((1f, 1f, false, false), (Manager.MusicVolume, Manager.SoundVolume, Manager.MusicMute, Manager.ClipMute));
        Assert.Equal(0, Idle);
        Assert.Empty(Cached);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer bound. NaN needs a rule of its own, since Math.Clamp
    /// would hand it back unchanged; it is stored as 0 and so also makes playing invalid.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_clamped_and_applied_to_the_sources(float set, float stored)
    {
        // The effect starts before the volumes change, so the test covers a pooled source already
        // in use as well as the two fixed ones.
        Manager.PlayClip(Beep, 0, false, 0, false);
        var pooled = Playing[Beep];
        Manager.MusicVolume = set;
        Manager.SoundVolume = set;
        Assert.Equal((stored, stored), (Manager.MusicVolume, Manager.SoundVolume));
        Assert.Equal((stored, stored, stored), (Music.Volume, Shared.Volume, pooled.Volume));
        Assert.Equal(stored <= 0, Manager.IsInvalidPlayMusic);
        Assert.Equal(stored <= 0, Manager.IsInvalidPlayClip);
    }

    [Fact]
    public void Mute_flags_reach_the_sources_and_muted_effects_load_nothing()
    {
        Manager.PlayClip(Beep, 0, false, 0, false);
        Manager.ClipMute = true;
        Manager.MusicMute = true;
        Assert.True(Shared.Mute && Playing[Beep].Mute && Music.Mute);
        Assert.True(Manager.IsInvalidPlayClip && Manager.IsInvalidPlayMusic);

        // Chime has not been played yet, so a load by any of these three calls would show up in
        // the cache or among the loaded assets.
        Manager.PlayClip(Chime, 0, false, 0, false);
        Manager.PlayClipRepeat(Chime, 0, false, true, 0);
        Manager.PlayClip(Chime);
        Assert.False(Cached.ContainsKey(Chime));
        Assert.Null(LoadedSAssets.Entry<Norvik.Engine.Assets.AudioClip>(Chime));

        // Music plays muted regardless.
        Manager.PlayMusic(Theme);
        Assert.True(Music.IsPlaying && Music.Mute);
    }

    [Fact]
    public void Music_switches_clips_pauses_resumes_and_waits_for_its_delay()
    {
        Manager.PlayMusic(Theme);
        // The cache is keyed by asset path, so looking up the entry that holds the current clip
        // tells which path the music source is playing.
        Assert.Equal((Theme, true, true), (Cached.Single(c => c.Value == Music.Clip).Key, Music.Loop, Music.IsPlaying));

        Manager.PlayMusic(Loop, false, 0);
        Assert.Equal((Loop, false), (Cached.Single(c => c.Value == Music.Clip).Key, Music.Loop));
        Assert.True(Music.IsPlaying);

        Run(0.3);
        Manager.PauseMusic();
        Assert.True(Music.IsPaused);
        float at = Music.Time;
        Run(0.5);
        Assert.Equal(at, Music.Time);
        Manager.PlayMusic();
        Run(0.2);
        Assert.InRange(Music.Time, at + 0.15f, at + 0.25f); // went on from where it paused

        // The music stays paused at 0.9 s and is running again at 1.1 s, which puts the resume at
        // the one-second mark.
        Manager.PauseAndDelayPlayMusic(1);
        Run(0.9);
        Assert.True(Music.IsPaused);
        Run(0.2);
        Assert.False(Music.IsPaused);

        Manager.PlayMusic(Theme, true, 2); // cached now: the delay holds
        Run(1.9);
        Assert.Equal(0, Music.Time);
        Run(0.2);
        Assert.True(Music.Time > 0);
    }

    /// <summary>
    /// The notification resumes the music even though it was paused by a call, so a pause does not
    /// survive an output change.
    /// </summary>
    [Fact]
    public void An_output_change_sets_the_music_playing_again()
    {
        Manager.PlayMusic(Theme);
        Manager.PauseMusic();
        Engine.Audio.AudioSettings.NotifyConfigurationChanged(true);
        Assert.False(Music.IsPaused);
        Assert.True(Music.IsPlaying);
    }

    /// <summary>
    /// Both the one-argument call and a third argument of true lead to the shared source. The order
    /// argument does not protect what is playing there: order 1 replaces the first effect, and
    /// order 5000 replaces that one in turn. No pooled source is made along the way.
    /// </summary>
    [Fact]
    public void An_exclusive_effect_replaces_what_plays_on_the_shared_source_whatever_the_orders()
    {
        Manager.PlayClip(Beep);
        Assert.Equal((Beep, true), (AudioManager.clipAudioSoundName, Shared.IsPlaying));
        Manager.PlayClip(Chime, 1, true, 0, false); // lower order
        Assert.Equal(Chime, AudioManager.clipAudioSoundName);
        Assert.Same(Cached[Chime], Shared.Clip);
        Manager.PlayClip(Beep, 5000, true, 0, false); // higher order
        Assert.Same(Cached[Beep], Shared.Clip);
        Assert.True(Shared.IsPlaying);
        Assert.Equal(0, PooledAlive);
    }

    [Fact]
    public void A_named_effect_plays_once_at_a_time_and_again_after_its_length_on_the_same_source()
    {
        Manager.PlayClip(Beep, 1000, false, 0, false);
        var first = Playing[Beep];
        Run(0.1);
        // Only 0.1 s of the 0.5 s effect has passed, so this call is dropped and the count of
        // pooled sources stays at one.
        Manager.PlayClip(Beep, 1000, false, 0, false);
        Assert.Equal(1, PooledAlive);

        // With the 0.1 s already run this makes 0.6 s, past the effect's length, so its source has
        // gone back to the pool.
        Run(BeepLength);
        Assert.Empty(Playing);
        Assert.Equal(1, Idle);
        Manager.PlayClip(Beep, 1000, false, 0, false);
        Assert.Same(first, Playing[Beep]); // the idle source is reused
        Assert.Equal(1, PooledAlive);
    }

    [Fact]
    public void Repeats_overlap_each_on_its_own_source_and_all_go_back_after_the_length()
    {
        Manager.PlayClip(Beep, 0, false, 0, false); // loads and caches it
        Run(BeepLength + 0.1);
        for (int i = 0; i < 3; i++)
            Manager.PlayClipRepeat(Beep, 0, false, true, 0);
        // The first play left one idle source, so the three repeats reuse that one and make two
        // more. Repeats are not entered in Playing, which is why they can overlap under one name.
        Assert.Equal(3, PooledAlive);
        Assert.Empty(Playing);
        Run(BeepLength + 0.1);
        Assert.Equal(3, Idle);
    }

    [Fact]
    public void Seven_effects_ending_together_leave_six_idle_sources()
    {
        Manager.PlayClip(Beep, 0, false, 0, false);
        Run(BeepLength + 0.1);
        for (int i = 0; i < 7; i++)
            Manager.PlayClipRepeat(Beep, 0, false, true, 0);
        Assert.Equal(7, PooledAlive);
        Run(BeepLength + 0.1);
        // Seven sources come back together; six stay idle and the seventh is destroyed, so the
        // number alive falls to six as well.
        Assert.Equal((6, 6), (Idle, PooledAlive));
    }

    /// <summary>
    /// The names come as one comma-separated string, and the shared source stops if its current
    /// clip is among them, wherever it stands. A name has to be the full asset path: "beep" does
    /// not match "audio/beep".
    /// </summary>
    [Theory]
    [InlineData(Beep + "," + Chime, true)]
    [InlineData(Chime + "," + Beep, true)]
    [InlineData(Chime + "," + Theme, false)]
    [InlineData("beep", false)]
    public void Stopping_by_names_stops_the_shared_source_only_for_its_last_clip(string names, bool stopsShared)
    {
        Manager.PlayClip(Beep);
        Manager.MutexClipByName(names);
        Assert.Equal(!stopsShared, Shared.IsPlaying);
    }

    [Fact]
    public void Stopping_a_pooled_effect_by_name_ends_it_and_frees_its_source_looping_ones_too()
    {
        Manager.PlayClip(Beep, 0, false, 0, true);
        Manager.PlayClip(Chime, 0, false, 0, false);
        var looping = Playing[Beep];
        // Two seconds is far beyond both clip lengths, so a looping effect is evidently not
        // released when its length has passed.
        Run(2);
        Assert.True(looping.IsPlaying);
        Assert.Equal(1, Idle); // the chime's source came back, the loop keeps its own

        Manager.MutexClipByName(Beep);
        Assert.False(looping.IsPlaying);
        Assert.Empty(Playing);
        Assert.Equal(2, Idle);
        // Running on gives any release still pending the time to fire; a second return of the same
        // source would raise the idle count to three.
        Run(1);
        Assert.Equal(2, Idle); // nothing goes back twice
    }

    [Fact]
    public void A_delay_is_honoured_once_the_clip_is_cached_but_not_on_the_play_that_loads_it()
    {
        Manager.PlayClip(Beep, 0, false, 2, false);
        Assert.True(Playing[Beep].Time >= 0 && Playing[Beep].IsPlaying);
        Run(0.1);
        Assert.True(Playing[Beep].Time > 0);
        // 0.6 s have now passed since the first play, so its source is free and the next call is
        // not dropped as a repeat of a sounding effect.
        Run(BeepLength);

        Manager.PlayClip(Beep, 0, false, 2, false);
        var delayed = Playing[Beep];
        Run(1.5);
        Assert.Equal(0, delayed.Time);
        Run(0.6);
        Assert.True(delayed.Time > 0);
        // The clock stands at 2.1 s and this takes it to 2.4 s. The effect began at 2 s and ends
        // at 2.5 s, so it still holds its source; the last 0.3 s reach 2.7 s and free it.
        Run(BeepLength - 0.2);
        Assert.Same(delayed, Playing[Beep]); // still busy: its release counts from its start
        Run(0.3);
        Assert.Empty(Playing);
    }

    /// <summary>
    /// With the clip not cached, this call neither loads it nor takes a source. The other tests of
    /// repeats therefore play their clip once with PlayClip beforehand.
    /// </summary>
    [Fact]
    public void A_repeat_of_an_uncached_clip_waits_for_the_game_component()
    {
        Manager.PlayClipRepeat(Chime, 0, false, true, 0);
        Assert.Empty(Cached);
        Assert.Equal(0, PooledAlive);
    }

    [Fact]
    public void The_cache_keeps_each_clip_once_and_CleanAudios_empties_it_and_lets_the_clips_go()
    {
        Manager.PlayClip(Beep, 0, false, 0, false);
        Manager.PlayClip(Chime);
        Manager.PlayMusic(Theme);
        Run(1);
        Manager.PlayClip(Beep, 0, false, 0, false);
        Assert.Equal([Beep, Chime, Theme], Cached.Keys.Order(StringComparer.Ordinal));
        var beep = Cached[Beep];
        // Beep was played twice, yet its asset is counted once: the cache holds the one reference
        // and later plays take the clip from there.
        Assert.Equal(1, (int)LoadedSAssets.Entry<Norvik.Engine.Assets.AudioClip>(Beep)!.RefCount);

        Manager.CleanAudios();
        Assert.Empty(Cached);
        Assert.Null(LoadedSAssets.Entry<Norvik.Engine.Assets.AudioClip>(Beep));
        Assert.True(Music.IsPlaying); // what plays goes on
        Assert.Equal(Norvik.Engine.Assets.AudioDataLoadState.Unloaded, beep.LoadState);

        Manager.PlayClip(Beep, 0, false, 0, false);
        // An effect is not started again while it sounds under the same name, so Beep's length has
        // to pass before the second play; the cache is checked after that one.
        Run(BeepLength + 0.1);
        Manager.PlayClip(Beep, 0, false, 0, false);
        Assert.True(Cached.ContainsKey(Beep));
    }

    [Fact]
    public void CleanAudios_after_every_bundle_was_unloaded_is_harmless()
    {
        Manager.PlayClip(Beep);
        Manager.PlayMusic(Theme);
        // The bundles go first here, so CleanAudios meets cached clips whose assets are already
        // unloaded and must empty the cache without logging an error. The manifest is then loaded
        // again, as Mount does after DisposeAll, before another clip is asked for.
        ResMgr.DisposeAll();
        Manager.CleanAudios();
        Assert.Empty(Cached);
        Assert.Empty(Errors);
        ResMgr.PreloadManifest();
        Manager.PlayClip(Chime);
        Assert.Same(Cached[Chime], Shared.Clip);
    }
}
