using Norvik.Engine;
using Norvik.Engine.Audio;

namespace Norvik.Audio.Tests;

[CollectionDefinition(Name)]
public sealed class AudioPackageCollection : ICollectionFixture<AudioPackage>
{
    public const string Name = "audio package";
}

/// <summary>
/// A fresh engine on a manual clock (on the silent device unless a test brings another), the audio
/// package mounted, the manager on an object of its own as the boot scene has it, and the log lines
/// written meanwhile.
/// </summary>
public abstract class ManagerWorld : IDisposable
{
    protected const double Frame = 1.0 / 35;

    private readonly string _documents = Directory.CreateTempSubdirectory("norvik-audio-doc-").FullName;

    protected ManagerWorld(AudioPackage package, IAudioDevice? device = null)
    {
        package.Mount(_documents);
        Host = new EngineHost(new EngineHostOptions { Audio = device });
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += Capture;
        Manager = new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        Host.Step(Frame);
    }

    protected EngineHost Host { get; }

    protected AudioManager Manager { get; }

    protected List<string> Logs { get; } = [];

    protected IEnumerable<string> Errors => Logs.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    protected static AudioSource Music => AudioManager.musicAudio!;

    protected static AudioSource Shared => AudioManager.clipAudio!;

    /// <summary>Idle sources in the pool.</summary>
    protected static int Idle => AudioManager.audioPool!.Count;

    protected static IReadOnlyDictionary<string, AudioSource> Playing => AudioManager._playingMutexAudios;

    protected static IReadOnlyDictionary<string, Norvik.Engine.Assets.AudioClip> Cached => AudioManager.audios;

    /// <summary>Pooled sources alive: the manager's children other than the shared one.</summary>
    protected int PooledAlive => Enumerable.Range(0, Manager.Transform.ChildCount).Select(Manager.Transform.GetChild)
        .Count(c => !c.SceneObject.IsDestroyed && c.SceneObject != Shared.SceneObject);

    /// <summary>Frames of 1/35 s for that long.</summary>
    protected void Run(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += Frame)
            Host.Step(Frame);
    }

    private void Capture(string condition, string stackTrace, LogType type) =>
        Logs.Add(type is LogType.Error or LogType.Exception or LogType.Assert ? "error: " + condition : condition);

    public virtual void Dispose()
    {
        EngineLog.MessageReceived -= Capture;
        EngineLog.EchoToConsole = true;
        Host.Dispose();
        ResMgr.DisposeAll();
        Directory.Delete(_documents, true);
        GC.SuppressFinalize(this);
    }
}
