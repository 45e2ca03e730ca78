namespace Norvik.Engine.Audio;

/// <summary>One playing instance of a clip on a device: a decoded sound or a stream.</summary>
public abstract class AudioVoice : IDisposable
{
    public abstract bool IsPlaying { get; }

    /// <summary>Seconds played from the start of the clip (within the current loop).</summary>
    public abstract float Time { get; }

    public bool IsStream { get; protected init; }

    public abstract void Play();
    public abstract void Stop();
    public abstract void Pause();
    public abstract void Resume();

    /// <summary>0 silent .. 1 full.</summary>
    public abstract void SetVolume(float volume);

    /// <summary>1 is the clip's own pitch and speed.</summary>
    public abstract void SetPitch(float pitch);

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public abstract void SetPan(float pan);

    public abstract void SetLoop(bool loop);

    public abstract void Dispose();
}
