/*
 * Build makes one incremental pass over the project. Content bundles, script groups, the
 * configuration and the manifest go through Produce, which lets ProduceFile reuse a file whose
 * fingerprint and MD5 still match the last saved state. Produce records each name and MD5 in
 * _produced; the manifest, stale-file removal and version list read that record, so they must come
 * after the bundles they cover. Nothing clears _produced or _rebuilt, so use a new instance for
 * each build.
 */
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// Builds a package folder (the in-app data directory) from a content project: content bundles by the
/// packing rules, script bundles, the configuration bundle "confs", the manifest bundle, the version list,
/// the in-app files and the network code archive. Unchanged bundles are reused, not rebuilt.
/// </summary>
public sealed class Packer(ContentProject project, string outDir, string platform, IProgress<PackStep>? progress = null)
{
    /// <summary>
    /// Part of every fingerprint: the builds of the packer and of the engine's asset code that write the
    /// bundles (their module version ids, which change with their code), so a packer or codec that writes
    /// another format rebuilds everything, while the same code on the same inputs keeps every bundle.
    /// </summary>
    public static readonly string BuildIdentity =
        $"{typeof(Packer).Assembly.ManifestModule.ModuleVersionId:N}|{typeof(AssetContainerWriter).Assembly.ManifestModule.ModuleVersionId:N}";
    public const string ManifestAssetName = "assetbundlemanifest";
    public const string ConfBundle = "confs";

    private readonly string _bundlesDir = Path.Combine(outDir, "Bundles", platform);
    /// <summary>
    /// Bundle name, relative to _bundlesDir with forward slashes, to the MD5 of its file.
    /// RemoveStaleBundles deletes files whose name is missing here.
    /// </summary>
    private readonly Dictionary<string, string> _produced = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys whose bytes were built in this run, even if WriteIfChanged then found the same bytes on
    /// disk.
    /// </summary>
    private readonly List<string> _rebuilt = [];
    private PackState _state = new();

    public string BundlesRelative => $"Bundles/{platform}/";

    public PackSummary Build()
    {
        string version = ReadVersion();
        // Must be read before the new version list overwrites it, because Summarise compares the
        // two.
        var previous = ReadList();
        string statePath = PackState.PathFor(project, platform);
        _state = PackState.Load(statePath);
        // Starts empty and receives only what this run makes or reuses, so entries of vanished
        // bundles drop out of the saved state.
        var next = new PackState();

        var plan = BundlePlanner.Plan(project, project.CollectAssets());
        var scripts = ScriptBundles.Collect(project);
        var groups = ScriptBundles.Groups(scripts).ToArray();
        // The 2 stands for the configuration and manifest bundles: 3 planned bundles and 2 script
        // groups give 7 steps. The network archive is not counted or reported.
        int total = plan.Count + groups.Length + 2, done = 0;

        foreach (var bundle in plan)
        {
            Report(++done, total, bundle.Name);
            Produce(next, bundle.Name, bundle.Assets.SelectMany(InputLines), () => BundleBuilder.Build(bundle));
        }
        foreach (var group in groups)
        {
            string name = "ldt/" + group.Key;
            Report(++done, total, name);
            // Both key and content hash go into the fingerprint, so renaming a script rebuilds its
            // group as editing does. The build delegate runs only when the bundle cannot be
            // reused.
            Produce(next, name, group.Select(s => $"script|{s.Key}|{Hashes.Md5File(s.File)}"),
                () => BundleBuilder.BuildText(name, group.Select(s => (BundleNaming.Md5Of(s.Key), File.ReadAllBytes(s.File)))));
        }

        byte[] fileToBundle = ScriptBundles.FileToBundle(scripts);
        byte[] rules = System.Text.Encoding.UTF8.GetBytes(project.RulesJson);
        Report(++done, total, ConfBundle);
        Produce(next, ConfBundle, [$"bundle|{Hashes.Md5(rules)}", $"filetobundle|{Hashes.Md5(fileToBundle)}"],
            () => BundleBuilder.BuildText(ConfBundle, [("bundle", rules), ("filetobundle", fileToBundle)]));

        var dependencies = plan.ToDictionary(b => b.Name, b => b.Dependencies.ToArray(), StringComparer.Ordinal);
        // Script and configuration bundles are not in the plan, so they enter the manifest with no
        // dependencies. The manifest bundle is produced later and does not list itself.
        foreach (var name in _produced.Keys.Where(n => !dependencies.ContainsKey(n)).ToArray())
            dependencies[name] = [];
        var manifest = new BundleManifest(dependencies).Encode();
        Report(++done, total, platform);
        Produce(next, platform, [$"manifest|{Hashes.Md5(manifest)}"], () =>
        {
            var writer = new AssetContainerWriter();
            writer.Add(ManifestAssetName, AssetType.Manifest, manifest);
            return writer.ToArray(BundleOffset.Of(platform));
        });

        // Needs the complete _produced, so it follows the last Produce call; run earlier, it would
        // delete bundles still to be reused.
        RemoveStaleBundles();
        // Sizes come from the files on disk. With platform "android", the key "ldt/main" is listed
        // as "Bundles/android/ldt/main".
        var entries = _produced.Select(p => new VersionEntry(BundlesRelative + p.Key, p.Value, new FileInfo(Path.Combine(_bundlesDir, p.Key)).Length)).ToList();
        WriteIfChanged(Path.Combine(_bundlesDir, "version_list"), VersionList.Encode(entries));
        CopyInAppFiles();
        var netInputs = NetArchive.Inputs(project);
        // Calls ProduceFile directly, so the archive is reused like a bundle but stays out of
        // _produced and the version list.
        if (netInputs.Count > 0)
            ProduceFile(next, NetArchive.PackagePath, Path.Combine(outDir, NetArchive.PackagePath),
                netInputs.Select(f => $"net|{project.Relative(f)}|{Hashes.Md5File(f)}"), () => NetArchive.Build(project));
        // Saved last: if a step above throws, the old state stays, and files already replaced no
        // longer match it and are built again.
        next.Save(statePath);

        return Summarise(version, previous, entries);
    }

    private IEnumerable<string> InputLines(SourceAsset asset) =>
        asset.Inputs.Select(f => $"{asset.Type}|{asset.Name}|{project.Relative(f)}|{Hashes.Md5File(f)}");

    /// <summary>A bundle of the version list, rebuilt only when its inputs changed.</summary>
    private void Produce(PackState next, string name, IEnumerable<string> inputs, Func<byte[]> build)
    {
        ListNames.Check(name, name);
        _produced[name] = ProduceFile(next, name, Path.Combine(_bundlesDir, name), inputs, build);
    }

    /// <summary>Writes the file unless the last build made it from the same inputs and it is still intact; its MD5.</summary>
    private string ProduceFile(PackState next, string key, string path, IEnumerable<string> inputs, Func<byte[]> build)
    {
        string fingerprint = Hashes.Fingerprint(key, inputs);
        // The checks run from cheap to costly: the output is hashed only when the fingerprint
        // matches and the file exists. A deleted or altered output therefore gets rebuilt.
        if (_state.Bundles.TryGetValue(key, out var old) && old.Fingerprint == fingerprint
            && File.Exists(path) && Hashes.Md5File(path) == old.Md5)
        {
            next.Bundles[key] = old;
            return old.Md5;
        }
        byte[] bytes = build();
        WriteIfChanged(path, bytes);
        string md5 = Hashes.Md5(bytes);
        next.Bundles[key] = (fingerprint, md5);
        _rebuilt.Add(key);
        return md5;
    }

    private void Report(int done, int total, string name) => progress?.Report(new PackStep(done, total, name));

    private string ReadVersion()
    {
        string path = project.Full("version.txt");
        if (!File.Exists(path))
            throw new PackException("version.txt", "the content project must ship a version.txt");
        string text = File.ReadAllText(path).Trim();
        var parts = text.Split('.');
        // "1.2.3" passes; "1.2" and "1.-2.3" are rejected.
        if (parts.Length != 3 || parts.Any(p => !int.TryParse(p, out int n) || n < 0))
            throw new PackException("version.txt", $"'{text}' is not a version of three numbers");
        return text;
    }

    private List<VersionEntry> ReadList()
    {
        string path = Path.Combine(_bundlesDir, "version_list");
        try
        {
            return File.Exists(path) ? VersionList.Decode(File.ReadAllBytes(path)) : [];
        }
        catch (InvalidDataException)
        {
            // An unreadable list counts as empty, like a missing one, so the summary shows every
            // entry as added.
            return [];
        }
    }

    private void RemoveStaleBundles()
    {
        if (!Directory.Exists(_bundlesDir))
            return;
        foreach (string file in Directory.GetFiles(_bundlesDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(_bundlesDir, file).Replace('\\', '/');
            // The version list is not in _produced and has to be exempted by name.
            if (rel != "version_list" && !_produced.ContainsKey(rel))
                File.Delete(file);
        }
        // A child's path is longer than its parent's, so "a/b" is removed before "a" is tested,
        // and nested empty folders go in one pass.
        foreach (string dir in Directory.GetDirectories(_bundlesDir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
    }

    private void CopyInAppFiles()
    {
        foreach (string name in ContentProject.InAppFiles)
        {
            string source = project.Full(name);
            if (File.Exists(source))
                WriteIfChanged(Path.Combine(outDir, name), File.ReadAllBytes(source));
        }
    }

    private PackSummary Summarise(string version, List<VersionEntry> previous, List<VersionEntry> entries)
    {
        var before = previous.ToDictionary(e => e.Name, e => e.Md5, StringComparer.Ordinal);
        var after = entries.ToDictionary(e => e.Name, e => e.Md5, StringComparer.Ordinal);
        // The three name lists are, in order, added, changed and removed entries. _rebuilt may
        // also hold the network archive, which _produced.Count leaves out.
        return new PackSummary(_produced.Count, entries.Count, entries.Sum(e => e.Size), _rebuilt,
            after.Keys.Where(k => !before.ContainsKey(k)).Order(StringComparer.Ordinal).ToArray(),
            after.Where(p => before.TryGetValue(p.Key, out var md5) && md5 != p.Value).Select(p => p.Key).Order(StringComparer.Ordinal).ToArray(),
            before.Keys.Where(k => !after.ContainsKey(k)).Order(StringComparer.Ordinal).ToArray(),
            version);
    }

    /// <summary>Writes only when the bytes differ, so unchanged files keep their time stamps.</summary>
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        // Comparing lengths first avoids reading a file that must differ.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a neighbouring file that then replaces the target, so an interrupted
        // write leaves the old content in place.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, true);
    }
}
