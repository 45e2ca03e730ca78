using System.Diagnostics;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// An alias of a decoded sound: its own volume, pitch, pan and play state over the shared samples.
/// raylib keeps no play time for sounds, so the voice keeps it on a stopwatch.
/// </summary>
internal sealed class RaylibSoundVoice : AudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly RaylibSoundData _data;
    private readonly Stopwatch _played = new();
    private Sound _alias;
    private float _pitch = 1;
    private bool _disposed;

    public RaylibSoundVoice(RaylibAudioDevice device, RaylibSoundData data)
    {
        _device = device;
        _data = data;
        _alias = Raylib.LoadSoundAlias(data.Sound);
    }

    public override bool IsPlaying => !_disposed && Raylib.IsSoundPlaying(_alias);

    public override float Time => Math.Min((float)_played.Elapsed.TotalSeconds * _pitch, _data.Length);

    public override void Play()
    {
        if (_disposed)
            return;
        Raylib.PlaySound(_alias);
        _played.Restart();
    }

    public override void Stop()
    {
        if (_disposed)
            return;
        Raylib.StopSound(_alias);
        _played.Reset();
    }

    public override void Pause()
    {
        if (_disposed)
            return;
        Raylib.PauseSound(_alias);
        _played.Stop();
    }

    public override void Resume()
    {
        if (_disposed || _played.IsRunning || _played.ElapsedTicks == 0)
            return;
        Raylib.ResumeSound(_alias);
        _played.Start();
    }

    public override void SetVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetSoundVolume(_alias, volume);
    }

    public override void SetPitch(float pitch)
    {
        _pitch = pitch;
        if (!_disposed)
            Raylib.SetSoundPitch(_alias, pitch);
    }

    public override void SetPan(float pan)
    {
        if (!_disposed)
            Raylib.SetSoundPan(_alias, RaylibPan.From(pan));
    }

    public override void SetLoop(bool loop)
    {
        if (!_disposed)
            _device.SetLooping(this, loop);
    }

    /// <summary>raylib sounds do not loop: a looping voice that reached its end starts again (within a frame).</summary>
    internal void RestartIfEnded()
    {
        if (_played.IsRunning && !Raylib.IsSoundPlaying(_alias))
            Play();
    }

    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
        _alias = default;
        _device.Forget(this);
        _data.Release();
    }
}
