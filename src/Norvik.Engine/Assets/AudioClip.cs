using Norvik.Engine.Audio;

namespace Norvik.Engine.Assets;

/// <summary>
/// A sound from a bundle, kept in its encoded form ("wav", "ogg" or "mp3"). Its samples are decoded by
/// the audio device on first use (<see cref="LoadAudioData"/>) and shared by every source that plays
/// it; a streamed source decodes from <see cref="EncodedData"/> as it plays. Disposing the clip (an
/// unloaded bundle does) unloads its samples once no source plays them any more.
/// </summary>
public sealed class AudioClip(string name, string format, byte[] encoded) : IDisposable
{
    private AudioData? _data;
    private bool _failed;

    public string Name { get; } = name;
    public string Format { get; } = format;
    public byte[] EncodedData { get; } = encoded;

    /// <summary>Seconds of sound; 0 when the clip cannot be decoded. Decodes the clip if needed.</summary>
    public float Length => LoadAudioData() ? _data!.Length : 0;

    public AudioDataLoadState LoadState => _failed ? AudioDataLoadState.Failed
        : _data is { IsFreed: false } ? AudioDataLoadState.Loaded : AudioDataLoadState.Unloaded;

    /// <summary>Decodes the samples on the current device unless done; false (logged once, naming the clip) when they do not decode.</summary>
    public bool LoadAudioData()
    {
        var device = PlayerLoop.Current.Audio;
        if (_data is { IsFreed: false } && _data.Device == device)
            return true;
        if (_failed)
            return false;
        _data?.Release();
        _data = device.Load(this);
        _failed = _data == null;
        return !_failed;
    }

    /// <summary>Drops the clip's hold on its samples; sources still playing them keep them until they stop.</summary>
    public void UnloadAudioData()
    {
        _data?.Release();
        _data = null;
    }

    /// <summary>The decoded samples with one more reference for a voice (the caller releases it); null when they do not decode.</summary>
    internal AudioData? TakeData()
    {
        if (!LoadAudioData())
            return null;
        _data!.Retain();
        return _data;
    }

    public void Dispose() => UnloadAudioData();

    /// <summary>Stored form: the format name, a zero byte, then the encoded bytes.</summary>
    public static byte[] Encode(string format, ReadOnlySpan<byte> encoded)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(format);
        var result = new byte[name.Length + 1 + encoded.Length];
        name.CopyTo(result, 0);
        encoded.CopyTo(result.AsSpan(name.Length + 1));
        return result;
    }

    public static AudioClip Decode(string name, byte[] stored)
    {
        int zero = Array.IndexOf(stored, (byte)0);
        if (zero < 0)
            throw new FormatException($"audio clip '{name}' has no format name");
        return new AudioClip(name, System.Text.Encoding.ASCII.GetString(stored, 0, zero), stored[(zero + 1)..]);
    }

    public override string ToString() => $"AudioClip {Name} ({Format})";
}

/// <summary>Whether a clip's samples are decoded.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loaded,
    Failed,
}
