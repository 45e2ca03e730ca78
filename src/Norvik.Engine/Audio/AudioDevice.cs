namespace Norvik.Engine.Audio;

/// <summary>Opens the sound output: raylib's device, or the silent one when no output can be opened.</summary>
public static class AudioDevice
{
    /// <summary>
    /// raylib's device when an output opens (a sound card, PulseAudio); otherwise one log line and the
    /// silent device, on which every call still works and nothing is heard.
    /// </summary>
    public static IAudioDevice Open()
    {
        var device = RaylibAudioDevice.TryOpen();
        if (device != null)
            return device;
        EngineLog.Warning("Audio: no sound output could be opened; the game runs silent");
        return new NullAudioDevice();
    }
}
