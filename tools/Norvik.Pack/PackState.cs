using System.Text.Json;

namespace Norvik.Pack;

/// <summary>
/// What the last build made of each bundle: the fingerprint of its inputs and the MD5 of its file. Kept in
/// the project's obj/ folder so the package itself holds nothing but content.
/// </summary>
public sealed class PackState
{
    public Dictionary<string, (string Fingerprint, string Md5)> Bundles { get; } = new(StringComparer.Ordinal);

    public static string PathFor(ContentProject project, string platform) =>
        project.Full($"obj/norvik-pack-{platform}.json");

    public static PackState Load(string path)
    {
        var state = new PackState();
        if (!File.Exists(path))
            return state;
        try
        {
            var saved = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllBytes(path)) ?? [];
            foreach (var (name, pair) in saved)
                if (pair.Length == 2)
                    state.Bundles[name] = (pair[0], pair[1]);
        }
        catch (JsonException)
        {
            // A damaged state only costs a full rebuild.
        }
        return state;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var saved = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, (fingerprint, md5)) in Bundles)
            saved[name] = [fingerprint, md5];
        File.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(saved));
    }
}
