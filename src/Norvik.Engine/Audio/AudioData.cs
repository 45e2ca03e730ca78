namespace Norvik.Engine.Audio;

/// <summary>
/// A clip's decoded samples on a device. The clip holds one reference and every voice made from it
/// another; the samples are freed when the last one lets go, so unloading a clip never cuts a voice
/// that still plays it.
/// </summary>
public abstract class AudioData
{
    private int _references = 1;

    protected AudioData(IAudioDevice device, float length)
    {
        Device = device;
        Length = length;
    }

    public IAudioDevice Device { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    public bool IsFreed => _references == 0;

    public void Retain()
    {
        if (_references == 0)
            throw new InvalidOperationException("The audio data was freed.");
        _references++;
    }

    public void Release()
    {
        if (_references == 0)
            return;
        if (--_references == 0)
            Free();
    }

    protected abstract void Free();
}
