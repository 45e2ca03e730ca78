using Norvik.Pack;

namespace Norvik.Update.Tests;

/// <summary>
/// Version 1.0.2 of the sample content (the unit data and the knight template changed again after
/// 1.0.1), published in the pre-release form: every file also as name + "." + MD5, and
/// "version_list.1.0.2" beside the list. Built once per test run.
/// </summary>
public sealed class PreReleaseVersion
{
    public const string Version = "1.0.2";
    private static readonly Lazy<PreReleaseVersion> Built = new(Build);

    private PreReleaseVersion(string published) => Published = published;

    public static PreReleaseVersion Instance => Built.Value;

    /// <summary>The content tree holding "1.0.2/".</summary>
    public string Published { get; }

    public string ListFile => Path.Combine(Published, Version, SampleVersions.ListPath);

    /// <summary>Names whose MD5 differs between 1.0.1 and 1.0.2: what a player on 1.0.1 must fetch.</summary>
    public List<string> ChangedSince101(SampleVersions versions)
    {
        var before = SampleVersions.ReadList(Path.Combine(versions.Published, "1.0.1", SampleVersions.ListPath));
        return SampleVersions.ReadList(ListFile).Where(e => !before.TryGetValue(e.Key, out var md5) || md5 != e.Value)
            .Select(e => e.Key).Order(StringComparer.Ordinal).ToList();
    }

    public string Md5Of(string name) => SampleVersions.ReadList(ListFile)[name];

    public void Publish(DevGate gate) => SampleVersions.CopyTree(Published, gate.ContentRoot);

    private static PreReleaseVersion Build()
    {
        var versions = SampleVersions.Instance;
        var project = Path.Combine(versions.Root, "project-1.0.2");
        SampleVersions.CopyTree(Path.Combine(versions.Root, "project-1.0.1"), project);
        File.WriteAllText(Path.Combine(project, "version.txt"), Version + "\n");
        var units = Path.Combine(project, "Assets", "BundleResources", "data", "units.json");
        File.WriteAllText(units, File.ReadAllText(units).Replace("\"hp\": 150", "\"hp\": 160", StringComparison.Ordinal));
        var knight = Path.Combine(project, "Assets", "BundleResources", "prefabs", "units", "knight.prefab");
        File.WriteAllText(knight, File.ReadAllText(knight).Replace("\"order\": 10", "\"order\": 11", StringComparison.Ordinal));
        var package = Path.Combine(versions.Root, "package-1.0.2");
        new Packer(new ContentProject(project), package, "Android").Build();
        var published = Path.Combine(versions.Root, "content-1.0.2");
        Publisher.Publish(package, published, "Android", true, TextWriter.Null);
        return new PreReleaseVersion(published);
    }
}
