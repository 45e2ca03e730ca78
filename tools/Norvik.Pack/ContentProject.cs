/*
 * Opens a content project and turns its files into a list of source assets. The constructor reads
 * and checks the packing rules, and throws PackException when they are missing or malformed;
 * content files are not opened until CollectAssets. That call goes through the folders with Walk
 * and AddFile, sends subfolders of the atlas folder to CollectAtlas, and opens only templates and
 * materials, to record what they refer to. Listings are put in ordinal order before use, so the
 * result does not depend on the file system's order.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Pack;

/// <summary>
/// A content project on disk: Assets/BundleResources (bundled content, rules in confs/bundle.txt),
/// the Lua scripts (every *.lua file of the project outside its content folders, as editor mode reads
/// them, and those of Assets/LuaScripts~), the in-app files and the generated network code.
/// </summary>
public sealed class ContentProject
{
    public const string RulesFile = "Assets/BundleResources/confs/bundle.txt";
    /// <summary>The editor's script folder; its scripts' paths are relative to it.</summary>
    public const string ScriptsDir = "Assets/LuaScripts~";

    /// <summary>Folders of the project root that hold no scripts (every other *.lua file is one).</summary>
    public static readonly string[] NonScriptDirs = ["Assets", "NetGen", "proto", "ArtSource", "obj", "bin"];
    public const string NetDir = "NetGen";
    public const string AtlasRoot = "atlas";

    /// <summary>Files copied as they are into the package root when present; version.txt is required.</summary>
    public static readonly string[] InAppFiles = ["version.txt", "stage", "config.json", "otherParam.txt", "sdkconfig.json"];

    /// <summary>
    /// Lookup ignores case, so ".PNG" is a Texture too. AddFile refuses an extension that is not a
    /// key here and lists the keys in its message, so a new kind of file needs an entry.
    /// </summary>
    private static readonly Dictionary<string, AssetType> TypesByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetType.Texture,
        [".wav"] = AssetType.AudioClip,
        [".ogg"] = AssetType.AudioClip,
        [".mp3"] = AssetType.AudioClip,
        [".txt"] = AssetType.TextAsset,
        [".json"] = AssetType.TextAsset,
        [".bytes"] = AssetType.TextAsset,
        [".csv"] = AssetType.TextAsset,
        [".xml"] = AssetType.TextAsset,
        [".prefab"] = AssetType.ObjectTemplate,
        [".mat"] = AssetType.Material,
        [".anim"] = AssetType.Animation,
        [".controller"] = AssetType.AnimatorController,
        [".gltf"] = AssetType.Model,
        [".glb"] = AssetType.Model,
    };

    public string Root { get; }
    public string RulesJson { get; }
    public IReadOnlyList<BundleSetting> Packs { get; }
    public IReadOnlyList<BundleSetting> RuntimeSettings { get; }

    public ContentProject(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
            throw new PackException(root, "the content project folder does not exist");
        string rulesPath = Full(RulesFile);
        if (!File.Exists(rulesPath))
            throw new PackException(RulesFile, "the packing rules file is missing");
        RulesJson = File.ReadAllText(rulesPath);
        // Only the failures listed here count as a problem in the rules file and become content
        // errors; another exception passes through as it is.
        try
        {
            Packs = PackRulesFile.Parse(RulesJson);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            throw new PackException(RulesFile, e.Message);
        }
        // Whole "/"-separated segments are compared, so "ui/../x" is refused while "ui..old"
        // passes.
        foreach (var pack in Packs)
            if (pack.Dir.Split('/').Contains("..") || Path.IsPathRooted(pack.Dir))
                throw new PackException(RulesFile, $"rule directory '{pack.Dir}' must stay inside the project");
        RuntimeSettings = Packs.Select(BundleNaming.ToRuntime).ToArray();
    }

    public string Full(string projectRelative) => Path.Combine(Root, projectRelative);

    public string Relative(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    /// <summary>Every bundled asset, in ordinal order of asset path and type.</summary>
    public List<SourceAsset> CollectAssets()
    {
        string baseDir = Full(BundleNaming.BaseDir);
        var assets = new List<SourceAsset>();
        if (!Directory.Exists(baseDir))
            return assets;
        foreach (string dir in Directory.GetDirectories(baseDir).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(dir);
            // Only a folder named exactly "confs" directly under the content folder, where the
            // packing rules live, is left out; a deeper one is walked like others.
            if (name == "confs" || IsHidden(name))
                continue;
            // Each subfolder of the atlas folder becomes one SpriteAtlas asset. Walk then gets
            // atlasRoot true and takes just the loose files beside them, so sprites are not added
            // again as textures.
            if (name == AtlasRoot)
                assets.AddRange(Directory.GetDirectories(dir).Order(StringComparer.Ordinal).Select(CollectAtlas));
            Walk(dir, name == AtlasRoot, assets);
        }
        foreach (string file in Directory.GetFiles(baseDir).Order(StringComparer.Ordinal))
            AddFile(file, assets);
        // Asset paths carry no extension, so "ui/a.png" and "ui/a.txt" both have the path "ui/a";
        // the type decides their order.
        assets.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.AssetPath, b.AssetPath);
            return c != 0 ? c : a.Type.CompareTo(b.Type);
        });
        return assets;
    }

    /// <summary>Files ignored by the rule that covers them (name contains one of its "Ignores").</summary>
    private bool IsIgnored(string file)
    {
        string rel = Relative(file);
        // The first rule that covers the file decides, even when a later one has other Ignores.
        // The added "/" keeps a rule for "x/ui" from covering "x/ui2/a.png". Folder matching
        // ignores case, while the Ignores test on the file name does not.
        var rule = Packs.FirstOrDefault(p => rel.StartsWith(p.Dir + "/", StringComparison.OrdinalIgnoreCase));
        return rule != null && rule.Ignores.Any(i => Path.GetFileName(file).Contains(i, StringComparison.Ordinal));
    }

    private static bool IsHidden(string name) => name.StartsWith('.') || name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase);

    private void Walk(string dir, bool atlasRoot, List<SourceAsset> assets)
    {
        foreach (string file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            AddFile(file, assets);
        if (atlasRoot)
            return;
        foreach (string sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
            if (!IsHidden(Path.GetFileName(sub)))
                Walk(sub, false, assets);
    }

    private void AddFile(string file, List<SourceAsset> assets)
    {
        string name = Path.GetFileName(file);
        // These tests come before the type lookup, so a hidden or ignored file may have an
        // extension that is not in the table without stopping the build.
        if (IsHidden(name) || IsIgnored(file))
            return;
        string rel = Relative(file);
        if (!TypesByExtension.TryGetValue(Path.GetExtension(name), out var type))
            throw new PackException(rel, $"unknown kind of content file '{Path.GetExtension(name)}' (known: {string.Join(" ", TypesByExtension.Keys)})");
        var references = type == AssetType.ObjectTemplate ? TemplateReferencesOf(file, rel) : [];
        if (type == AssetType.Material)
            references = MaterialReferencesOf(file, rel);
        assets.Add(new SourceAsset(AssetPathOf(file), type, rel, [file], references));
    }

    private SourceAsset CollectAtlas(string dir)
    {
        var sprites = Directory.GetFiles(dir).Where(f => !IsHidden(Path.GetFileName(f))).Order(StringComparer.Ordinal).ToArray();
        foreach (string s in sprites)
            if (!s.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new PackException(Relative(s), "an atlas folder holds only PNG sprites");
        if (Directory.GetDirectories(dir).Length > 0)
            throw new PackException(Relative(dir), "an atlas folder cannot have subfolders");
        // AssetPathOf cuts the last extension, so ".atlas" is added to be cut again: folder
        // "icons.v2" keeps its full name, where the bare path would lose ".v2".
        return new SourceAsset(AssetPathOf(dir + ".atlas"), AssetType.SpriteAtlas, Relative(dir), sprites, []);
    }

    private string AssetPathOf(string file)
    {
        // "UI/Main.Panel.prefab" below the content folder becomes "ui/main.panel": only the last
        // extension goes, and paths that differ only in case come out equal.
        string rel = Path.GetRelativePath(Full(BundleNaming.BaseDir), file).Replace('\\', '/');
        string noExtension = Path.ChangeExtension(rel, null)!;
        return noExtension.ToLowerInvariant();
    }

    private static string[] TemplateReferencesOf(string file, string rel)
    {
        ObjectTemplate template;
        try
        {
            template = ObjectTemplate.Parse(BundleNaming.GetAssetName(file), File.ReadAllBytes(file), rel);
        }
        catch (FormatException e)
        {
            throw new PackException(rel, "not a valid object template: " + e.Message);
        }
        // Removing duplicates and sorting make the list independent of how often, and in what
        // order, the template names its references.
        return TemplateReferences.Of(template.Root).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    private static string[] MaterialReferencesOf(string file, string rel)
    {
        try
        {
            // A material without a main texture has no references. The path is lowercased because
            // AssetPathOf lowercases asset paths.
            return MaterialCodec.MainTexturePath(File.ReadAllBytes(file)) is { } t ? [t.ToLowerInvariant()] : [];
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new PackException(rel, "not a valid material: " + e.Message);
        }
    }
}
