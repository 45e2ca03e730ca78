/*
 * Plays through a real output device into a PulseAudio null sink and measures the recorded
 * samples, so the tests follow real time instead of a manual clock. Most of them go through
 * Listen, which records while an action runs and the engine is stepped, then silences what still
 * sounds. Signal finds where the sound begins and how strong a given frequency is. Bounds are
 * loose where the machine's load can shift the timing.
 */
using System.Diagnostics;
using Norvik.Testing;
using Xunit.Abstractions;
using static Norvik.Audio.Tests.AudioPackage;

namespace Norvik.Audio.Tests;

/// <summary>What the manager plays, as the PulseAudio null sink's monitor records it.</summary>
[Collection(PulseOutputCollection.Name)]
public sealed class HeardTests(AudioPackage package, PulseOutput output, ITestOutputHelper log) : ManagerWorld(package, output.Device)
{
    private const int Rate = PulseNullSink.Rate;
    /// <summary>
    /// Sample level under which the recording counts as silent, both for a muted manager and for
    /// gaps in looping music.
    /// </summary>
    private const float Quiet = 0.001f;

    [Fact]
    public void An_effect_started_is_heard_for_its_length_at_its_pitch()
    {
        var samples = Listen(1.2, () => Manager.PlayClip(Beep, 0, false, 0, false));
        int onset = Signal.Onset(samples);
        Assert.True(onset >= 0, "nothing was heard");
        // A window of 0.4 s from the onset stays inside the 0.5 s effect, so trailing silence does
        // not lower the measured amplitude.
        var heard = samples.AsSpan(onset, (int)(0.4 * Rate));
        Assert.InRange(Signal.ToneAmplitude(heard, 440, Rate), 0.2, 0.6);
        Assert.True(Signal.ToneAmplitude(heard, 660, Rate) < 0.01);
        double length = (Signal.LastAbove(samples) - onset) / (double)Rate;
        log.WriteLine($"heard from {onset / (double)Rate:0.000} s after the play call for {length:0.000} s, peak {Signal.Peak(heard):0.000}");
        Assert.InRange(length, BeepLength - 0.02, BeepLength + 0.05); // a busy machine may stretch it by a short underrun
    }

    /// <summary>
    /// Doubling the pitch doubles the frequency, 440 Hz to 880 Hz, and halves the playing time to
    /// 0.25 s. That still covers the 0.2 s that are measured.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 440)]
    [InlineData(2f, 0f, 880)]
    [InlineData(1f, -1f, 440)]
    [InlineData(1f, 1f, 440)]
    public void A_source_plays_at_its_pitch_and_pan(float pitch, float pan, double heardPitch)
    {
        var source = new Engine.SceneObject("source").AddComponent<Engine.Audio.AudioSource>();
        source.Clip = new Engine.Assets.AudioClip("tone", "wav", ToneWave.Sine(440, 0.5));
        source.Pitch = pitch;
        source.PanStereo = pan;
        var recording = output.Sink.Record();
        // Samples must already be arriving before the position is noted, so that the start index
        // marks the moment of the play call and not the start-up of the recording.
        recording.WaitForSamples();
        int start = recording.Count;
        source.Play();
        Thread.Sleep(400);
        recording.Stop();
        var (left, right) = recording.Channels;
        // A source panned hard right may never be heard on the left, so the right channel's onset
        // is used when the left has none. If neither has one, the offset becomes 0 and the level
        // check below fails with its message.
        int onset = Signal.Onset(left.AsSpan(start)) is var l and >= 0 ? l : Math.Max(0, Signal.Onset(right.AsSpan(start)));
        var l200 = left.AsSpan(start + onset, Rate / 5);
        var r200 = right.AsSpan(start + onset, Rate / 5);
        double leftLevel = Signal.ToneAmplitude(l200, heardPitch, Rate), rightLevel = Signal.ToneAmplitude(r200, heardPitch, Rate);
        log.WriteLine($"pitch {pitch}, pan {pan}: {heardPitch} Hz at {leftLevel:0.000} left, {rightLevel:0.000} right");
        Assert.True(leftLevel + rightLevel > 0.2, "the tone is not heard at its pitch");
        // A panned tone must be more than five times stronger on its own side, while a centred one
        // may differ by about a tenth.
        if (pan < 0)
            Assert.True(leftLevel > 5 * rightLevel, "panned left");
        else if (pan > 0)
            Assert.True(rightLevel > 5 * leftLevel, "panned right");
        else
            Assert.InRange(leftLevel / rightLevel, 0.9, 1.1);
        source.Stop();
    }

    [Fact]
    public void Two_effects_mix()
    {
        var samples = Listen(1, () =>
        {
            Manager.PlayClip(Beep, 0, false, 0, false);
            Manager.PlayClip(Chime, 0, false, 0, false);
        });
        int onset = Signal.Onset(samples);
        Assert.True(onset >= 0, "nothing was heard");
        // The window begins a little after the onset and lasts 0.25 s, less than Chime's 0.3 s, so
        // both tones are sounding in it.
        var both = samples.AsSpan(onset + 480, (int)(0.25 * Rate));
        double a = Signal.ToneAmplitude(both, 440, Rate), b = Signal.ToneAmplitude(both, 660, Rate);
        log.WriteLine($"440 Hz at {a:0.000}, 660 Hz at {b:0.000}, peak {Signal.Peak(both):0.000}");
        Assert.True(a > 0.2 && b > 0.2, $"440 Hz at {a}, 660 Hz at {b}");
        Assert.InRange(a / b, 0.8, 1.25);
    }

    [Fact]
    public void A_muted_manager_is_silent_and_the_sound_volume_scales_what_is_heard()
    {
        Manager.ClipMute = true;
        Manager.MusicMute = true;
        var muted = Listen(0.8, () =>
        {
            Manager.PlayClip(Beep, 0, false, 0, false);
            Manager.PlayMusic(Theme);
        });
        Assert.True(Signal.Peak(muted) < Quiet, $"a muted manager played up to {Signal.Peak(muted)}");

        Manager.ClipMute = false;
        Manager.MusicMute = false;
        Manager.PauseMusic();
        // Both peaks come from the same clip on the same source, so the clip's own level cancels
        // out and the quotient is the volume alone, 0.25 within 0.02. The check that the first
        // peak exceeds 0.1 keeps silence from passing as a ratio.
        float full = Signal.Peak(Listen(0.8, () => Manager.PlayClip(Chime)));
        Manager.SoundVolume = 0.25f;
        float quarter = Signal.Peak(Listen(0.8, () => Manager.PlayClip(Chime)));
        log.WriteLine($"peak at volume 1: {full:0.0000}, at 0.25: {quarter:0.0000}");
        Assert.True(full > 0.1);
        Assert.InRange(quarter / full, 0.23, 0.27);
    }

    [Theory]
    [InlineData(Loop)]
    [InlineData(LoopWav)]
    public void Music_loops_without_a_gap(string clip)
    {
        // Recording for 3.2 s leaves 0.7 s for the output to begin before the 2.5 s that are
        // examined.
        var samples = Listen(3.2, () => Manager.PlayMusic(clip));
        int onset = Signal.Onset(samples);
        Assert.True(onset >= 0, "no music was heard");
        var played = samples.AsSpan(onset, Math.Min(samples.Length - onset, (int)(2.5 * Rate)));
        // Also keeps the slices below in range: the later one ends 2.05 s after the onset.
        Assert.True(played.Length > 2.4 * Rate, "the music stopped");
        // The one-second clip joins itself one and two seconds after it began. (A machine busy enough to
        // starve the output's thread can leave a short silence anywhere; that is not the loop's.)
        foreach (int join in new[] { Rate, 2 * Rate })
        {
            // Takes 0.05 s on either side of the join, for the first one 0.95 s to 1.05 s.
            var around = played.Slice(join - Rate / 20, Rate / 10);
            var (gap, _) = Signal.LongestQuiet(around, Quiet);
            log.WriteLine($"{clip}: longest quiet run around the join at {join / Rate} s: {gap} samples ({gap * 1000.0 / Rate:0.00} ms)");
            // The limit is 5 ms and not zero, because a tone passes through silence for a moment
            // at each zero crossing.
            Assert.True(gap < 0.005 * Rate, $"a gap of {gap * 1000.0 / Rate:0.0} ms at the join {join / Rate} s after the music began");
        }
    }

    [Fact]
    public void A_thousand_effects_in_one_frame_all_sound_and_the_pool_keeps_six()
    {
        // Repeats of an uncached clip do not play, so Chime is loaded first; this also keeps the
        // loading out of the memory figures.
        Listen(ChimeLength + 0.1, () => Manager.PlayClip(Chime, 0, false, 0, false)); // loaded and cached
        GC.Collect();
        long managed = GC.GetTotalMemory(true);
        long resident = Process.GetCurrentProcess().WorkingSet64;
        long managedHeld = 0, residentHeld = 0;
        var samples = Listen(ChimeLength + 0.2, () =>
        {
            for (int i = 0; i < 1000; i++)
                Manager.PlayClipRepeat(Chime, 0, false, true, 0);
            // The resident size is read before GetTotalMemory forces a collection, which could
            // change it.
            residentHeld = Process.GetCurrentProcess().WorkingSet64 - resident;
            managedHeld = GC.GetTotalMemory(true) - managed;
        });
        log.WriteLine($"1,000 effects at once on raylib's device: {managedHeld / 1000} bytes managed held and {residentHeld / 1000} bytes more resident (managed and native) per effect; peak {Signal.Peak(samples):0.00}");
        Assert.True(Signal.Peak(samples) > 0.9, "a thousand copies together are loud");
        // Listen steps the engine for 0.5 s, longer than Chime's 0.3 s, so the thousand sources
        // have been returned and the surplus destroyed by now.
        Assert.Equal((6, 6), (Idle, PooledAlive));
    }

    /// <summary>Records while <paramref name="play"/> runs and the engine runs on real time for that long.</summary>
    private float[] Listen(double seconds, Action play)
    {
        var recording = output.Sink.Record();
        recording.WaitForSamples();
        int start = recording.Count;
        play();
        // The clock starts once the action has returned, so the time the action itself takes is
        // not passed to the engine.
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            // Each step receives the real time since the previous one, so a sleep that overruns 10
            // ms does not make the engine's time lag behind the sound.
            Host.Step(now - last);
            last = now;
        }
        var samples = recording.Stop()[start..];
        // What still sounds ends here, and has faded from the sink before the next recording.
        Manager.MutexClipByName(string.Join(',', Cached.Keys));
        // Stopping by names reaches the shared source only through its last clip and leaves the
        // music alone, so both are stopped directly.
        Shared.Stop();
        Music.Stop();
        Host.Step(0.01);
        Thread.Sleep(100);
        return samples;
    }
}
