namespace Norvik.Engine.Audio;

/// <summary>A voice that plays nothing and keeps time on the engine's unscaled clock: it ends after its length at its pitch unless it loops.</summary>
internal sealed class NullVoice : AudioVoice
{
    private readonly float _length;
    private AudioData? _data;
    private bool _loop;
    private float _pitch = 1;
    private double _startedAt;
    private double _pausedAt = -1;
    private bool _started;

    /// <summary>A voice over decoded samples (released when it is disposed), or a stream (no samples) of that length.</summary>
    public NullVoice(float length, AudioData? data)
    {
        _length = length;
        _data = data;
        IsStream = data == null;
    }

    public override bool IsPlaying => _started && _pausedAt < 0 && (_loop || Played() < _length);

    public override float Time
    {
        get
        {
            if (!_started)
                return 0;
            float played = Played();
            return _loop && _length > 0 ? played % _length : Math.Min(played, _length);
        }
    }

    public override void Play()
    {
        _started = true;
        _pausedAt = -1;
        _startedAt = Now;
    }

    public override void Stop()
    {
        _started = false;
        _pausedAt = -1;
    }

    public override void Pause()
    {
        if (_started && _pausedAt < 0)
            _pausedAt = Now;
    }

    public override void Resume()
    {
        if (_pausedAt < 0)
            return;
        _startedAt += Now - _pausedAt;
        _pausedAt = -1;
    }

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

    private static double Now => Engine.Time.UnscaledTimeAsDouble;

    private float Played() => (float)(((_pausedAt >= 0 ? _pausedAt : Now) - _startedAt) * _pitch);
}
