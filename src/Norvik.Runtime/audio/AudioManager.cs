using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Audio;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Plays the game's music and sound effects for the scripts, by asset path: one music source, one
/// shared source for exclusive effects, and a pool of extra sources so that other effects can
/// overlap. Clips are loaded through <see cref="ResMgr"/> and cached by name until
/// <see cref="CleanAudios"/>. Volumes and mute flags live in memory only: the manager starts at full
/// volume, unmuted, and the scripts restore their player's settings. One instance, on a scene object
/// of the boot scene; main thread only.
/// </summary>
[LuaExposed]
public sealed partial class AudioManager : Component
{
    /// <summary>The name of the shared effect source's object and of every pooled source's object.</summary>
    public const string AudioObjectName = "AudioObject";

    /// <summary>The pool keeps up to this many idle sources, plus one.</summary>
    internal const int MaxPool = 5;

    internal static AudioManager? audioManager;
    internal static AudioSource? musicAudio;
    internal static AudioSource? clipAudio;
    internal static AudioPool<AudioSource>? audioPool;
    internal static Dictionary<string, AudioClip> audios = new(StringComparer.Ordinal);
    internal static Dictionary<string, AudioSource> _playingMutexAudios = new(StringComparer.Ordinal);
    internal static string clipAudioSoundName = "";

    private float _musicVolume = 1;
    private float _soundVolume = 1;
    private bool _musicMute;
    private bool _clipMute;
    private int _oldOrder;

    public static AudioManager? getInstance() => audioManager;

    public override void Awake()
    {
        audioManager = this;
        audios = new(StringComparer.Ordinal);
        _playingMutexAudios = new(StringComparer.Ordinal);
        clipAudioSoundName = "";
        musicAudio = SceneObject.AddComponent<AudioSource>();
        clipAudio = NewSourceObject();
        audioPool = new AudioPool<AudioSource>(NewSourceObject, DestroySourceObject, MaxPool);
    }

    public override void Start() => AudioSettings.OnAudioConfigurationChanged += OnAudioConfigurationChanged;

    public override void Update() => RunDueReleases();

    public override void OnDestroy()
    {
        AudioSettings.OnAudioConfigurationChanged -= OnAudioConfigurationChanged;
        if (audioManager == this)
            audioManager = null;
    }

    /// <summary>The output changed (headphones unplugged, for example): the music goes on.</summary>
    public void OnAudioConfigurationChanged(bool isChanged) => musicAudio?.Play();

    /// <summary>Empties the clip cache and drops the cache's hold on each clip's bundle (nothing to drop once the bundles were all unloaded).</summary>
    public void CleanAudios()
    {
        foreach (var clip in audios.Values)
            ResMgr.Instance.Release(clip);
        audios.Clear();
    }

    /// <summary>A child "AudioObject" at the manager's position with a source on it.</summary>
    private AudioSource NewSourceObject()
    {
        var obj = new SceneObject(AudioObjectName);
        obj.Transform.SetParent(Transform, false);
        return obj.AddComponent<AudioSource>();
    }

    private static void DestroySourceObject(AudioSource source) => SceneObject.Destroy(source.SceneObject);

    /// <summary>Starts a clip on a source with the given settings, after <paramref name="delay"/> seconds.</summary>
    private static void play(AudioSource source, string clipName, AudioClip clip, bool loop, float volume, bool mute, double delay)
    {
        if (source == clipAudio)
            clipAudioSoundName = clipName;
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Mute = mute;
        source.PlayDelayed(delay);
    }
}
