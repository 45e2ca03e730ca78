/*
 * Checks single clips and sources without the audio manager, on a host that moves time only when a
 * test steps it. Clips are built straight from bytes, and a source added to a new scene object
 * plays them. Step cuts a duration into frames of 0.05 s, so playback positions can be worked out
 * by hand. Capture gathers logged errors through a static event, which the constructor subscribes
 * to and Dispose must leave again.
 */
using Norvik.Testing;
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Audio;

namespace Norvik.Audio.Tests;

/// <summary>Clips decoded from bytes in memory, and sources playing them, on the silent device.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _errors = [];

    public AudioClipTests()
    {
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += Capture;
    }

    public static TheoryData<string, string, double, double> Formats => new()
    {
        { "wav", "", 0.5, 0.5 },
        { "ogg", "tone440.ogg", 0.5, 0.5 },
        { "mp3", "tone440.mp3", 0.5, 0.6 }, // the encoder pads the end
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_clip_decodes_from_its_bytes_and_knows_its_length(string format, string fixture, double min, double max)
    {
        var bytes = fixture == "" ? ToneWave.Sine(440, 0.5) : File.ReadAllBytes(AudioPackage.Fixture(fixture));
        var clip = new AudioClip("tone", format, bytes);
        // The millisecond below the minimum absorbs rounding in the decoded length; the upper
        // bound has no such slack.
        Assert.InRange(clip.Length, min - 0.001, max);
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Four ways to fail: the right signature followed by zeros, a header cut short, no bytes, and
    /// good WAV bytes under a format name that is refused.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "ogg", [.. "OggS"u8, .. new byte[200]] },
        { "wav", [.. "RIFF"u8, 1, 2, 3] },
        { "mp3", [] },
        { "flac", ToneWave.Sine(440, 0.1) },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_clip_that_does_not_decode_is_named_once_and_plays_nothing(string format, byte[] bytes)
    {
        var clip = new AudioClip("broken", format, bytes);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Changing the loop flag and playing again gives the clip a second chance to report its
        // failure; the single error below shows that the failed state is remembered.
        source.Loop = true;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, clip.Length);
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.Single(_errors);
        Assert.Contains("'broken'", _errors[0]);
    }

    [Fact]
    public void A_source_pauses_resumes_loops_and_waits_for_a_delayed_start()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", "wav", ToneWave.Sine(440, 0.5));
        source.Play();
        Step(0.2);
        source.Pause();
        Step(1);
        Assert.True(source.IsPaused && !source.IsPlaying);
        source.UnPause();
        Step(0.2);
        // 0.2 s before the pause and 0.2 s after it make 0.4 s; the second spent paused does not
        // count. The next 0.2 s would reach 0.6 s, past the clip's 0.5 s, so the source has
        // stopped by itself.
        Assert.InRange(source.Time, 0.39f, 0.41f);
        Step(0.2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        Step(1.2);
        Assert.True(source.IsPlaying);
        // 1.2 s of a looping 0.5 s clip is two full rounds and 0.2 s of the third.
        Assert.InRange(source.Time, 0.19f, 0.21f);

        source.Stop();
        source.PlayDelayed(1);
        Assert.True(source.IsPlaying); // waiting counts as playing
        Step(0.5);
        Assert.Equal(0, source.Time);
        // 0.5 s and 0.6 s make 1.1 s since the call, so the one-second delay is over and 0.1 s has
        // played.
        Step(0.6);
        Assert.True(source.Time > 0);
    }

    [Fact]
    public void Samples_unloaded_while_a_source_plays_them_stay_until_it_lets_go()
    {
        var clip = new AudioClip("tone", "wav", ToneWave.Sine(440, 0.5));
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Taking the data and releasing it at once leaves the test an object to inspect but no
        // hold on it. After the clip is disposed, the playing source alone keeps the samples, and
        // destroying its scene object frees them.
        var data = clip.TakeData()!;
        data.Release();
        clip.Dispose(); // the bundle went away
        Assert.False(data.IsFreed);
        Assert.True(source.IsPlaying);
        SceneObject.DestroyImmediate(source.SceneObject);
        Assert.True(data.IsFreed);
    }

    private void Step(double seconds)
    {
        // Rounding matters because the division can land just under a whole number: 0.6 / 0.05
        // gives 11.999999999999998, which the cast alone would cut to 11 frames instead of 12.
        for (int i = 0; i < (int)Math.Round(seconds / 0.05); i++)
            _host.Step(0.05);
    }

    private void Capture(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            _errors.Add(condition);
    }

    public void Dispose()
    {
        // The event is static, so a handler left subscribed would keep this instance alive and go
        // on collecting errors from later tests.
        EngineLog.MessageReceived -= Capture;
        EngineLog.EchoToConsole = true;
        _host.Dispose();
    }
}
