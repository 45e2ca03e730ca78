/*
 * Copies a built package's listed files into a host folder named after its version, checking each
 * against the version list first. The list itself is written after the files it names, so a
 * mismatch stops the run before a new list appears.
 */
namespace Norvik.Pack;

/// <summary>
/// Lays out a content host tree for the package's version V: V/Bundles/&lt;platform&gt;/... with its
/// version_list; the pre-release form adds version_list.V and every file again as name.MD5.
/// </summary>
public static class Publisher
{
    public static int Publish(string packageDir, string hostRoot, string platform, bool preRelease, TextWriter output)
    {
        string versionFile = Path.Combine(packageDir, "version.txt");
        if (!File.Exists(versionFile))
            throw new PackException(versionFile, "not a package folder (no version.txt); run build first");
        string version = File.ReadAllText(versionFile).Trim();
        string bundles = $"Bundles/{platform}/";
        string listPath = Path.Combine(packageDir, bundles, "version_list");
        if (!File.Exists(listPath))
            throw new PackException(listPath, "the package has no version list");
        byte[] list = File.ReadAllBytes(listPath);
        // The version becomes a folder name under the host root, so it must pass the same check as
        // a file name.
        string target = Path.Combine(hostRoot, ListNames.Check(version, versionFile));

        var entries = VersionList.Decode(list);
        foreach (var entry in entries)
        {
            string source = Path.Combine(packageDir, ListNames.Check(entry.Name, listPath));
            // Read once, so the bytes that were hashed are the very bytes written below.
            byte[]? bytes = File.Exists(source) ? File.ReadAllBytes(source) : null;
            if (bytes is null || Hashes.Md5(bytes) != entry.Md5)
                throw new PackException(source, "is missing or differs from the version list; build again");
            Packer.WriteIfChanged(Path.Combine(target, entry.Name), bytes);
            // An entry "Bundles/Android/confs" with MD5 "ab12" is also written as
            // "Bundles/Android/confs.ab12".
            if (preRelease)
                Packer.WriteIfChanged(Path.Combine(target, entry.Name + "." + entry.Md5), bytes);
        }
        // Copies the list's original bytes instead of encoding the entries again, so host and
        // package hold the same list.
        Packer.WriteIfChanged(Path.Combine(target, bundles, "version_list"), list);
        if (preRelease)
            Packer.WriteIfChanged(Path.Combine(target, bundles, "version_list." + version), list);
        output.WriteLine($"published {version}{(preRelease ? " (pre-release form)" : "")}: {entries.Count} files to {target}");
        return entries.Count;
    }
}
