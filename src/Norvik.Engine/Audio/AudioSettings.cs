namespace Norvik.Engine.Audio;

/// <summary>Notifications about the sound output.</summary>
public static class AudioSettings
{
    /// <summary>
    /// Raised on the main thread when the output changed (a device went away or came back); the
    /// argument tells whether the change came from the device itself.
    /// </summary>
    public static event Action<bool>? OnAudioConfigurationChanged;

    /// <summary>Tells the subscribers that the output changed.</summary>
    public static void NotifyConfigurationChanged(bool deviceWasChanged) => OnAudioConfigurationChanged?.Invoke(deviceWasChanged);
}
