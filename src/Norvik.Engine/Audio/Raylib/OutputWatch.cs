using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// Notices an output that stopped taking sound (a PulseAudio server gone mid-play): a tap on raylib's
/// mixer counts the frames the output asks for, and once it has asked at all, a second without a
/// request means it is lost. An output takes a second or two to start asking (PulseAudio), which is
/// not a loss; nor is a long frame of the game, since the output asks on its own thread.
/// </summary>
internal static unsafe class OutputWatch
{
    /// <summary>Seconds without a request from a running output after which it counts as lost.</summary>
    public const double LostAfter = 1.0;

    private static long _mixedFrames;
    private static long _seenFrames;
    private static long _lastProgress;
    private static bool _attached;

    public static void Attach()
    {
        _mixedFrames = _seenFrames = 0;
        _lastProgress = Stopwatch.GetTimestamp();
        Raylib.AttachAudioMixedProcessor(&Mixed);
        _attached = true;
    }

    public static void Detach()
    {
        if (!_attached)
            return;
        Raylib.DetachAudioMixedProcessor(&Mixed);
        _attached = false;
    }

    /// <summary>Checked once per frame: true when an output that was running has stopped asking for sound.</summary>
    public static bool IsLost()
    {
        long mixed = Interlocked.Read(ref _mixedFrames);
        long now = Stopwatch.GetTimestamp();
        if (mixed != _seenFrames)
        {
            _seenFrames = mixed;
            _lastProgress = now;
            return false;
        }
        return mixed > 0 && Stopwatch.GetElapsedTime(_lastProgress, now).TotalSeconds > LostAfter;
    }

    /// <summary>On the output's thread, with raylib's mixer locked: only a count.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Mixed(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);
}
