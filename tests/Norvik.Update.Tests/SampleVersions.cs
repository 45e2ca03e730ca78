using System.IO.Compression;
using System.Text;
using Norvik.Pack;
using Norvik.Testing;

namespace Norvik.Update.Tests;

/// <summary>
/// The sample content built by the packer twice: as package 1.0.0, and as 1.0.1 with changed unit data
/// (grown to about 100 KB so that a transfer takes more than one read) and a changed castle template,
/// published as a content tree.
/// Built once per test run.
/// </summary>
public sealed class SampleVersions
{
    /// <summary>
    /// Lazy runs Build once even when threads race for it; if Build throws, the same exception is
    /// thrown again at each later access.
    /// </summary>
    private static readonly Lazy<SampleVersions> Built = new(Build);

    private SampleVersions(string root)
    {
        Root = root;
    }

    public static SampleVersions Instance => Built.Value;

    public string Root { get; }
    public string Package100 => Path.Combine(Root, "package-1.0.0");
    public string Published => Path.Combine(Root, "content");
    public const string ListPath = "Bundles/Android/version_list";

    public static Dictionary<string, string> ReadList(string gzipFile)
    {
        using var gzip = new GZipStream(File.OpenRead(gzipFile), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        // Each entry has the form name=md5=third field. Lines without exactly three fields, such
        // as the empty one after a final newline, are dropped; a repeated name makes ToDictionary
        // throw.
        return reader.ReadToEnd().Split('\n').Select(l => l.Split('=')).Where(f => f.Length == 3).ToDictionary(f => f[0], f => f[1]);
    }

    /// <summary>Names whose MD5 differs between the package and 1.0.1: exactly what an update must fetch.</summary>
    public List<string> ChangedNames()
    {
        var before = ReadList(Path.Combine(Package100, ListPath));
        var after = ReadList(Path.Combine(Published, "1.0.1", ListPath));
        // Files new in 1.0.1 count as changed, files dropped from it do not. The ordinal order is
        // fixed, so tests can pick the first or last name.
        return after.Where(e => !before.TryGetValue(e.Key, out var md5) || md5 != e.Value).Select(e => e.Key).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>A copy of package 1.0.0 whose configuration names this gate (and its content host, or another), in the given stage.</summary>
    public void CopyPackage(string target, DevGate gate, string stage = "develop", string? contentUrl = null)
    {
        CopyTree(Package100, target);
        File.WriteAllText(Path.Combine(target, "stage"), stage + "\n");
        File.WriteAllText(Path.Combine(target, "config.json"),
            $$"""{ "{{stage}}": { "Gate": "{{gate.BaseUrl}}", "Hotupdate": "{{contentUrl ?? gate.ContentUrl}}", "BackupHotupdates": [], "BackupGates": [] } }""");
    }

    public void Publish(DevGate gate) => CopyTree(Published, gate.ContentRoot);

    public static void CopyTree(string source, string target)
    {
        // Existing files are overwritten, extra files in the target stay, and empty directories
        // are not created.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination, true);
        }
    }

    private static SampleVersions Build()
    {
        var root = Directory.CreateTempSubdirectory("norvik-sample-").FullName;
        var sample = Repository.SampleProject;
        new Packer(new ContentProject(sample), Path.Combine(root, "package-1.0.0"), "Android").Build();

        var changed = Path.Combine(root, "project-1.0.1");
        CopyTree(sample, changed);
        File.WriteAllText(Path.Combine(changed, "version.txt"), "1.0.1\n");
        var filler = new StringBuilder();
        var random = new Random(7);
        while (filler.Length < 100_000) filler.Append(random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
        File.WriteAllText(Path.Combine(changed, "Assets", "BundleResources", "data", "units.json"),
            $$"""{ "knight": { "hp": 150, "attack": 16, "speed": 2 }, "archer": { "hp": 80, "attack": 18, "speed": 3 }, "lore": "{{filler}}" }""");
        var castle = Path.Combine(changed, "Assets", "BundleResources", "prefabs", "world", "castle.prefab");
        File.WriteAllText(castle, File.ReadAllText(castle).Replace("\"order\": 0", "\"order\": 1", StringComparison.Ordinal));
        var package101 = Path.Combine(root, "package-1.0.1");
        new Packer(new ContentProject(changed), package101, "Android").Build();
        Publisher.Publish(package101, Path.Combine(root, "content"), "Android", false, TextWriter.Null);
        return new SampleVersions(root);
    }
}
