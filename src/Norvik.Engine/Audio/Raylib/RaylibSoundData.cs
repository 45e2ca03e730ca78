using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>A clip decoded into a raylib sound; its voices are aliases, which must not outlive it.</summary>
internal sealed class RaylibSoundData(RaylibAudioDevice device, Sound sound, float length) : AudioData(device, length)
{
    public Sound Sound { get; private set; } = sound;

    /// <summary>Frees the sound at once (the device is closing and has already ended the voices).</summary>
    public void FreeNow()
    {
        while (!IsFreed)
            Release();
    }

    protected override void Free()
    {
        Raylib.UnloadSound(Sound);
        Sound = default;
        device.Forget(this);
    }
}
