using Norvik.Testing;
using Norvik.Engine;
using Norvik.Pack;

namespace Norvik.Audio.Tests;

/// <summary>
/// A package built by the content packer from a small content project of sounds: tones made in code
/// (WAV), the OGG and MP3 fixtures beside the tests, a damaged OGG and a text asset among the sounds.
/// Built once; <see cref="Mount"/> points the resource manager at it.
/// </summary>
public sealed class AudioPackage : IDisposable
{
    /// <summary>Asset paths of the package's clips and their length in seconds.</summary>
    public const string Beep = "audio/beep", Chime = "audio/chime", OggTone = "audio/ogg_tone", Mp3Tone = "audio/mp3_tone",
        Loop = "audio/loop", LoopWav = "audio/loop_wav", Theme = "audio/theme", Damaged = "audio/damaged", Notes = "audio/notes";

    public const double BeepLength = 0.5, ChimeLength = 0.3;

    private readonly string _root = Directory.CreateTempSubdirectory("norvik-audio-").FullName;

    public AudioPackage()
    {
        var project = Path.Combine(_root, "project");
        var audio = Path.Combine(project, "Assets/BundleResources/audio");
        Directory.CreateDirectory(audio);
        Directory.CreateDirectory(Path.Combine(project, "Assets/BundleResources/confs"));
        File.WriteAllText(Path.Combine(project, "version.txt"), "1.0.0\n");
        File.WriteAllText(Path.Combine(project, ContentProject.RulesFile),
            """[ { "Dir": "Assets/BundleResources/audio", "Strategy": "LastDir", "MD5": false, "NameStrip": "" } ]""");
        File.WriteAllBytes(Path.Combine(audio, "beep.wav"), ToneWave.Sine(440, BeepLength));
        File.WriteAllBytes(Path.Combine(audio, "chime.wav"), ToneWave.Sine(660, ChimeLength));
        File.WriteAllBytes(Path.Combine(audio, "theme.wav"), ToneWave.Sine(220, 2));
        File.WriteAllBytes(Path.Combine(audio, "loop_wav.wav"), ToneWave.Sine(441, 1));
        File.Copy(Fixture("tone440.ogg"), Path.Combine(audio, "ogg_tone.ogg"));
        File.Copy(Fixture("tone440.mp3"), Path.Combine(audio, "mp3_tone.mp3"));
        File.Copy(Fixture("loop441.ogg"), Path.Combine(audio, "loop.ogg"));
        File.WriteAllBytes(Path.Combine(audio, "damaged.ogg"), Damage(File.ReadAllBytes(Fixture("tone440.ogg"))));
        File.WriteAllText(Path.Combine(audio, "notes.txt"), "not a sound");
        PackageDir = Path.Combine(_root, "package");
        new Packer(new ContentProject(project), PackageDir, "Android").Build();
    }

    public string PackageDir { get; }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Clips", name);

    /// <summary>The resource manager reads this package, from a fresh start; the document directory is <paramref name="documents"/>.</summary>
    public void Mount(string documents)
    {
        ResMgr.DisposeAll();
        Application.PersistentDataPath = documents;
        Application.StreamingAssetsPath = PackageDir;
        Application.Platform = KResourceModule.RuntimeAndroid;
        Application.IsEditor = false;
        KResourceModule.ResetForTests();
        KResourceModule.Instance(false);
        ResMgr.SetFileSearchStrategy();
        ResMgr.PreloadManifest();
    }

    /// <summary>An OGG whose pages after the first header are noise: it starts as an OGG and decodes as nothing.</summary>
    private static byte[] Damage(byte[] ogg)
    {
        var random = new Random(7);
        for (int i = 40; i < ogg.Length; i++)
            ogg[i] = (byte)random.Next(256);
        return ogg;
    }

    public void Dispose()
    {
        ResMgr.DisposeAll();
        KResourceModule.ResetForTests();
        Directory.Delete(_root, true);
    }
}
