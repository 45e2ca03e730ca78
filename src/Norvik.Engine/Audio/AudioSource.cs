using Norvik.Engine.Assets;

namespace Norvik.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the engine's audio device. A looping play is streamed from the clip's
/// encoded bytes (the loop joins without a gap); a one-shot plays the clip's decoded samples, shared
/// with every other source playing that clip. Settings apply at once, also while playing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private AudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1;
    private float _pitch = 1;
    private float _pan;
    private bool _mute;
    private bool _loop;
    private bool _paused;
    private bool _sounding;
    private double _startAt = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float volume = Clamp01(value);
            if (volume == _volume)
                return;
            _volume = volume;
            _voice?.SetVolume(Audible);
        }
    }

    /// <summary>A muted source goes on playing, silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
                return;
            _mute = value;
            _voice?.SetVolume(Audible);
        }
    }

    /// <summary>Speed and pitch together, 1 the clip's own; kept within 0.01..8.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.01f, 8f);
            _voice?.SetPitch(_pitch);
        }
    }

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public float PanStereo
    {
        get => _pan;
        set
        {
            _pan = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
            _voice?.SetPan(_pan);
        }
    }

    /// <summary>Read when a play starts: a looping play is streamed.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
                return;
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>Playing, or waiting for a delayed start.</summary>
    public bool IsPlaying => _startAt >= 0 || _voice is { IsPlaying: true };

    public bool IsPaused => _paused;

    /// <summary>Seconds played of the clip.</summary>
    public float Time => _voice?.Time ?? 0;

    /// <summary>Starts the clip from its beginning; after <see cref="Pause"/>, goes on from where it paused.</summary>
    public void Play()
    {
        _startAt = -1;
        if (_paused && _voice != null)
        {
            _paused = false;
            _voice.Resume();
            return;
        }
        _paused = false;
        if (_clip == null || !PrepareVoice())
            return;
        _voice!.Play();
        _sounding = true;
    }

    /// <summary>Plays after <paramref name="seconds"/> of unscaled time (a play or stop in between cancels it).</summary>
    public void PlayDelayed(double seconds)
    {
        if (seconds <= 0)
        {
            Play();
            return;
        }
        _startAt = Engine.Time.UnscaledTimeAsDouble + seconds;
    }

    public void Pause()
    {
        if (_voice is not { IsPlaying: true })
            return;
        _paused = true;
        _voice.Pause();
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _voice?.Resume();
    }

    public void Stop()
    {
        _startAt = -1;
        _paused = false;
        if (!_sounding)
            return;
        _sounding = false;
        _voice?.Stop();
    }

    public override void Update()
    {
        if (_startAt >= 0 && Engine.Time.UnscaledTimeAsDouble >= _startAt)
            Play();
    }

    public override void OnDestroy() => DropVoice();

    private float Audible => _mute ? 0 : _volume;

    /// <summary>
    /// A voice of the right kind for the clip, with this source's settings. One already made for the
    /// clip is kept (the setters keep it up to date), so replaying a pooled effect costs no new voice.
    /// </summary>
    private bool PrepareVoice()
    {
        if (_voice != null && _voiceClip == _clip && _voice.IsStream == _loop)
            return true;
        DropVoice();
        var device = PlayerLoop.Current.Audio;
        _voice = _loop ? device.CreateStream(_clip!) : _clip!.TakeData() is { } data ? device.CreateVoice(data) : null;
        if (_voice == null)
            return false;
        _voiceClip = _clip;
        _voice.SetVolume(Audible);
        _voice.SetPitch(_pitch);
        _voice.SetPan(_pan);
        _voice.SetLoop(_loop);
        return true;
    }

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
}
