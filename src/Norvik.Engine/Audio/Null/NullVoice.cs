namespace Norvik.Engine.Audio;

/// <summary>A voice that plays nothing and keeps time on the engine's unscaled clock: it ends after its length at its pitch unless it loops.</summary>
internal sealed class NullVoice : AudioVoice
{
    private readonly float _length;
    private AudioData? _data;
    private PlayClock _clock;
    private bool _loop;
    private float _pitch = 1;

    /// <summary>A voice over decoded samples (released when it is disposed), or a stream (no samples) of that length.</summary>
    public NullVoice(float length, AudioData? data)
    {
        _length = length;
        _data = data;
        IsStream = data == null;
    }

    public override bool IsPlaying => _clock.IsStarted && !_clock.IsPaused && (_loop || Played() < _length);

    public override float Time
    {
        get
        {
            float played = Played();
            return _loop && _length > 0 ? played % _length : Math.Min(played, _length);
        }
    }

    public override void Play() => _clock.Start();

    public override void Stop() => _clock.Reset();

    public override void Pause() => _clock.Pause();

    public override void Resume() => _clock.Resume();

    public override void SetVolume(float volume)
    {
    }

    public override void SetPitch(float pitch) => _pitch = pitch;

    public override void SetPan(float pan)
    {
    }

    public override void SetLoop(bool loop) => _loop = loop;

    public override void Dispose()
    {
        Stop();
        _data?.Release();
        _data = null;
    }

    private float Played() => (float)(_clock.Elapsed * _pitch);
}
