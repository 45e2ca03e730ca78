using System.Runtime.InteropServices;
using Norvik.Engine.Assets;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// A raylib music stream over a clip's encoded bytes. raylib decodes from the pointer it was given
/// for as long as the stream lives, so the bytes are copied into native memory (a managed array
/// could be moved by the collector) and freed only after the stream is unloaded.
/// </summary>
internal sealed unsafe class RaylibStreamVoice : AudioVoice
{
    private readonly RaylibAudioDevice _device;
    private byte* _bytes;
    private Music _music;
    private bool _playing;
    private bool _disposed;

    private RaylibStreamVoice(RaylibAudioDevice device, byte* bytes, Music music)
    {
        _device = device;
        _bytes = bytes;
        _music = music;
        IsStream = true;
    }

    /// <summary>The stream, or null (logged, naming the clip) when raylib cannot open it.</summary>
    public static RaylibStreamVoice? Open(RaylibAudioDevice device, AudioClip clip)
    {
        var encoded = clip.EncodedData;
        if (!WaveDecoder.IsSupported(clip.Format) || encoded.Length == 0)
        {
            EngineLog.Error($"Audio: clip '{clip.Name}' ({clip.Format}, {encoded.Length} bytes) cannot be streamed; it plays nothing");
            return null;
        }
        var bytes = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
        encoded.CopyTo(new Span<byte>(bytes, encoded.Length));
        Music music;
        var type = System.Text.Encoding.ASCII.GetBytes("." + clip.Format + "\0");
        fixed (byte* fileType = type)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, bytes, encoded.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(bytes);
            EngineLog.Error($"Audio: clip '{clip.Name}' cannot be decoded as {clip.Format} ({encoded.Length} bytes); it plays nothing");
            return null;
        }
        return new RaylibStreamVoice(device, bytes, music);
    }

    public override bool IsPlaying => !_disposed && _playing && Raylib.IsMusicStreamPlaying(_music);

    public override float Time => _disposed ? 0 : Raylib.GetMusicTimePlayed(_music);

    public override void Play()
    {
        if (_disposed)
            return;
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        _playing = true;
        Refill();
    }

    public override void Stop()
    {
        if (_disposed)
            return;
        Raylib.StopMusicStream(_music);
        _playing = false;
    }

    public override void Pause()
    {
        if (!_disposed)
            Raylib.PauseMusicStream(_music);
    }

    public override void Resume()
    {
        if (!_disposed && _playing)
            Raylib.ResumeMusicStream(_music);
    }

    public override void SetVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetMusicVolume(_music, volume);
    }

    public override void SetPitch(float pitch)
    {
        if (!_disposed)
            Raylib.SetMusicPitch(_music, pitch);
    }

    public override void SetPan(float pan)
    {
        if (!_disposed)
            Raylib.SetMusicPan(_music, RaylibPan.From(pan));
    }

    public override void SetLoop(bool loop) => _music.Looping = loop;

    /// <summary>Decodes into the buffers the device has played since the last call.</summary>
    internal void Refill()
    {
        if (_playing && !_disposed)
            Raylib.UpdateMusicStream(_music);
    }

    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_bytes);
        _bytes = null;
        _music = default;
        _device.Forget(this);
    }
}
