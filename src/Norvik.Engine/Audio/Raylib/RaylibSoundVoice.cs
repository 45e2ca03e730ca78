using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// An alias of a decoded sound: its own volume, pitch, pan and play state over the shared samples.
/// raylib keeps no play time for sounds, so the voice keeps it on the engine's clock.
/// </summary>
internal sealed class RaylibSoundVoice : AudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly RaylibSoundData _data;
    private PlayClock _played;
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

    public override float Time => Math.Min((float)_played.Elapsed * _pitch, _data.Length);

    public override void Play()
    {
        if (_disposed)
            return;
        Raylib.PlaySound(_alias);
        _played.Start();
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
        _played.Pause();
    }

    public override void Resume()
    {
        if (_disposed || !_played.Resume())
            return;
        Raylib.ResumeSound(_alias);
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
        if (_played.IsStarted && !_played.IsPaused && !Raylib.IsSoundPlaying(_alias))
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
