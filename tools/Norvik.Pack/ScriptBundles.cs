using System.Text.Json;
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// Script bundles "ldt/&lt;group&gt;" (the group is a script's first folder, "main" for scripts at the top)
/// holding each script as the text asset named by the MD5 of its lower-case path, and the script map
/// "filetobundle" from lower-case path to "&lt;group&gt;/&lt;md5&gt;".
/// </summary>
public static class ScriptBundles
{
    public const string RootGroup = "main";

    public sealed record Script(string Key, string Group, string File);

    public static List<Script> Collect(ContentProject project)
    {
        var scripts = new SortedDictionary<string, Script>(StringComparer.Ordinal);
        foreach (var (dir, file) in ScriptFiles(project))
        {
            string key = Path.GetRelativePath(dir, file).Replace('\\', '/').ToLowerInvariant();
            ListNames.Check(key, project.Relative(file));
            int slash = key.IndexOf('/');
            var script = new Script(key, slash < 0 ? RootGroup : key[..slash], file);
            if (!scripts.TryAdd(key, script))
                throw new PackException(project.Relative(file), $"has the same script path as {project.Relative(scripts[key].File)}");
        }
        return scripts.Values.ToList();
    }

    /// <summary>Every script with the root its key is relative to: the project root, and Assets/LuaScripts~.</summary>
    private static IEnumerable<(string Root, string File)> ScriptFiles(ContentProject project)
    {
        string root = project.Root;
        var files = Directory.EnumerateFiles(root, "*.lua").Select(f => (root, f)).ToList();
        foreach (string sub in Directory.EnumerateDirectories(root))
        {
            string name = Path.GetFileName(sub);
            if (!name.StartsWith('.') && !ContentProject.NonScriptDirs.Contains(name))
                files.AddRange(Directory.EnumerateFiles(sub, "*.lua", SearchOption.AllDirectories).Select(f => (root, f)));
        }
        string scripts = project.Full(ContentProject.ScriptsDir);
        if (Directory.Exists(scripts))
            files.AddRange(Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories).Select(f => (scripts, f)));
        return files;
    }

    public static byte[] FileToBundle(IEnumerable<Script> scripts)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in scripts)
            map[s.Key] = s.Group + "/" + BundleNaming.Md5Of(s.Key);
        return JsonSerializer.SerializeToUtf8Bytes(map, new JsonSerializerOptions { WriteIndented = true });
    }

    public static IEnumerable<IGrouping<string, Script>> Groups(IEnumerable<Script> scripts) =>
        scripts.GroupBy(s => s.Group).OrderBy(g => g.Key, StringComparer.Ordinal);
}
