using Norvik.Engine.Assets;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// Decodes a clip's encoded bytes (WAV, OGG, MP3) into samples in memory with raylib's decoders,
/// which need no open device. A clip that does not decode is logged once, naming it.
/// </summary>
internal static class WaveDecoder
{
    private static readonly string[] Formats = ["wav", "ogg", "mp3"];

    /// <summary>The decoded wave (the caller unloads it), or false with the error logged.</summary>
    public static unsafe bool TryDecode(AudioClip clip, out Wave wave)
    {
        wave = default;
        if (!IsSupported(clip.Format))
        {
            EngineLog.Error($"Audio: clip '{clip.Name}' is in an unsupported format '{clip.Format}' (wav, ogg and mp3 play)");
            return false;
        }
        if (clip.EncodedData.Length > 0)
            wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.EncodedData);
        if (clip.EncodedData.Length > 0 && Raylib.IsWaveValid(wave) && wave.SampleCount > 0)
            return true;
        if (wave.Data != null)
            Raylib.UnloadWave(wave);
        wave = default;
        EngineLog.Error($"Audio: clip '{clip.Name}' cannot be decoded as {clip.Format} ({clip.EncodedData.Length} bytes); it plays nothing");
        return false;
    }

    public static bool IsSupported(string format) => Array.IndexOf(Formats, format) >= 0;

    /// <summary>Seconds of a decoded wave.</summary>
    public static float Length(in Wave wave) => wave.SampleRate == 0 ? 0 : (float)wave.SampleCount / wave.SampleRate;
}
