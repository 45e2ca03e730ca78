namespace Norvik.Engine.Assets;

/// <summary>Maps an asset path to its bundle name by the packing rules; shared by the packer and the client.</summary>
public static class BundleNaming
{
    /// <summary>Content root of the packing rules' directories.</summary>
    public const string BaseDir = "Assets/BundleResources";

    /// <summary>The rule used when none matches.</summary>
    public static readonly BundleSetting Default = new()
    {
        Dir = BaseDir,
        Strategy = BundlePackStrategy.LastDir,
        UsedMD5Name = true,
    };

    /// <summary>Runtime form of a rule: Dir relative to <see cref="BaseDir"/>, lower-case, no leading "/".</summary>
    public static BundleSetting ToRuntime(BundleSetting pack)
    {
        string dir = pack.Dir.Length > BaseDir.Length ? pack.Dir[BaseDir.Length..] : "";
        return pack with { Dir = dir.ToLowerInvariant().TrimStart('/') };
    }

    /// <summary>The first runtime rule whose Dir is empty or a directory prefix of the lower-case path.</summary>
    public static BundleSetting FindSetting(IReadOnlyList<BundleSetting> settings, string lowerPath)
    {
        foreach (var s in settings)
            if (s.Dir.Length == 0 || (lowerPath.StartsWith(s.Dir, StringComparison.Ordinal)
                                      && lowerPath.Length > s.Dir.Length && lowerPath[s.Dir.Length] == '/'))
                return s;
        return Default;
    }

    /// <summary>Bundle name of an asset path; <paramref name="md5Path"/> gives the MD5 name of a text.</summary>
    public static string GetBundleName(IReadOnlyList<BundleSetting> settings, string path, Func<string, string> md5Path)
    {
        string p = path.ToLowerInvariant();
        var s = FindSetting(settings, p);
        switch (s.Strategy)
        {
            case BundlePackStrategy.LastDir:
                int last = p.LastIndexOf('/');
                if (last >= 1)
                    p = p[..last];
                break;
            case BundlePackStrategy.SubDirOrFile:
                string rest = p.Length > s.Dir.Length ? p[s.Dir.Length..] : "";
                if (rest.LastIndexOf('/') >= 1)
                {
                    string trimmed = rest.TrimStart('/');
                    int first = trimmed.IndexOf('/');
                    string sub = (first >= 0 ? trimmed[..first] : trimmed).ToLowerInvariant();
                    p = sub.Length > 0 ? sub : rest;
                }
                else
                {
                    p = rest;
                }
                break;
        }

        p = p.TrimStart('/');
        if (s.UsedMD5Name)
            p = md5Path(p);
        string d = s.Dir.Trim('/');
        return d.Length == 0 ? p : d + "/" + p;
    }

    /// <summary>Name of an asset inside its bundle: the lower-case file name without extension.</summary>
    public static string GetAssetName(string path) =>
        Path.GetFileNameWithoutExtension(path.Replace('\\', '/')).ToLowerInvariant();

    /// <summary>32 lower-case hex digits of the MD5 of the UTF-8 text (not memoised).</summary>
    public static string Md5Of(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
}
