using System.Diagnostics;
using System.Text;
using Norvik.Engine;
using Norvik.Testing;

namespace Norvik.Player.Tests;

/// <summary>
/// The sample game heard as a player hears it: the player in a window plays into a PulseAudio null
/// sink of the test's own, whose monitor is recorded. The main screen's music, lowered while the quit
/// dialog is open; the click of the dialog's button; the troops' march drum.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class SampleGameSoundTests(Xunit.Abstractions.ITestOutputHelper log) : IDisposable
{
    private const int Rate = PulseNullSink.Rate;

    // The notes of the music's arpeggios (A minor, F, G, E): the march drum has nothing there.
    private static readonly double[] MusicNotes = [164.8, 174.6, 196.0, 207.7, 220.0, 246.9, 261.6, 293.7, 329.6];
    private const double ClickPitch = 880;

    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-sample-sound-").FullName;
    private readonly PulseNullSink _sink = PulseNullSink.Start();

    [Fact]
    public void The_main_screen_plays_its_music_lowers_it_for_a_dialog_and_clicks_on_its_button()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        using var player = PlayerProcess.Start(["--data", Path.Combine(_dir, "documents"), "--set", "login=Tester"], configure: _sink.Route);
        var output = new StringBuilder();
        try
        {
            string? window = XDoTool.WaitForWindow(player.Id, TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            PlayerOutput.ReadUntil(player, output, "Sound: music audio/theme at volume 0.8");
            var music = Record(TimeSpan.FromSeconds(2.5));
            double musicLevel = Level(music);
            Assert.True(musicLevel > 0.02, $"the music is not heard (level {musicLevel})");

            XDoTool.PressKey(window!, "Escape");
            PlayerOutput.ReadUntil(player, output, "Keys: back key, asking to quit");
            Thread.Sleep(200);
            double lowered = Level(Record(TimeSpan.FromSeconds(2.5)));
            Assert.InRange(lowered / musicLevel, 0.15, 0.5);

            // The dialog's "Stay" button (centred dialog, right button, at half the design size).
            var recording = _sink.Record();
            recording.WaitForSamples();
            XDoTool.Click(window!, 255, 365);
            PlayerOutput.ReadUntil(player, output, "QuitDialog: staying");
            Thread.Sleep(2500);
            var after = recording.Stop();
            double click = Signal.ToneAmplitude(after.AsSpan(0, Rate), ClickPitch, Rate);
            Assert.True(click > 0.002, $"no click was heard ({click})");
            double restored = Level(after[Rate..]);
            log.WriteLine($"music level {musicLevel:0.000}, with the dialog open {lowered:0.000} ({lowered / musicLevel:0.00}), after it {restored:0.000}; click at 880 Hz {click:0.0000}");
            Assert.InRange(restored / musicLevel, 0.6, 1.6);
        }
        finally
        {
            if (!player.HasExited)
                player.Kill(entireProcessTree: true);
            player.WaitForExit();
        }
    }

    [Fact]
    public void An_output_lost_mid_play_is_reported_once_and_the_game_plays_on_to_its_end()
    {
        using var player = PlayerProcess.Start(["--data", Path.Combine(_dir, "documents"), "--set", "login=Tester", "--frames", "500"], configure: _sink.Route);
        var output = new StringBuilder();
        PlayerOutput.ReadUntil(player, output, "Sound: music audio/theme");
        Thread.Sleep(1000);
        _sink.Stop();
        var (exitCode, rest, errors) = PlayerProcess.WaitForEnd(player);
        output.Append(rest);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        Assert.Single(output.ToString().Split('\n'), l => l.Contains("Audio: the sound output stopped taking sound"));
    }

    private float[] Record(TimeSpan length)
    {
        var recording = _sink.Record();
        recording.WaitForSamples();
        Thread.Sleep(length);
        return recording.Stop();
    }

    /// <summary>How loud the music's notes are, summed; the chords change every two seconds, so windows of two seconds and more compare.</summary>
    private static double Level(float[] samples) => MusicNotes.Sum(f => Signal.ToneAmplitude(samples, f, Rate));

    public void Dispose()
    {
        _sink.Dispose();
        Directory.Delete(_dir, true);
    }
}
