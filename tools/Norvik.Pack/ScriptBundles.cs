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
        string dir = project.Full(ContentProject.ScriptsDir);
        var scripts = new SortedDictionary<string, Script>(StringComparer.Ordinal);
        if (!Directory.Exists(dir))
            return [];
        foreach (string file in Directory.EnumerateFiles(dir, "*.lua", SearchOption.AllDirectories))
        {
            string key = Path.GetRelativePath(dir, file).Replace('\\', '/').ToLowerInvariant();
            ListNames.Check(key, project.Relative(file));
            int slash = key.IndexOf('/');
            var script = new Script(key, slash < 0 ? RootGroup : key[..slash], file);
            if (!scripts.TryAdd(key, script))
                throw new PackException(project.Relative(file), $"differs only in letter case from {project.Relative(scripts[key].File)}");
        }
        return scripts.Values.ToList();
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
