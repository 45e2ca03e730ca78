using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// The fonts the UI draws with. Font resources ("fonts/ARVO-REGULAR") are files shipped with the player
/// (free stand-ins copied at build time); the fallback chain covers Latin, Cyrillic, Vietnamese and Arabic
/// (DejaVu Sans), Thai (TLWG Loma) and Chinese, Japanese and Korean (WenQuanYi Micro Hei).
/// </summary>
public static class UIFonts
{
    /// <summary>Where the player's font files are.</summary>
    public static string FontDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "BuiltinResources");

    private static readonly string[] SystemDirectories = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/tlwg", "/usr/share/fonts/truetype/wqy"];

    public static readonly string[] FallbackFiles = ["fonts/DejaVuSans.ttf", "fonts/Loma.ttf", "fonts/wqy-microhei.ttc"];

    /// <summary>Puts the shipped fallback fonts into the font manager's chain (once each).</summary>
    public static void RegisterFallbacks()
    {
        foreach (var file in FallbackFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (FontManager.Fallbacks.Any(f => f.Name == name))
                continue;
            if (FindFile(file) is { } path)
                FontManager.AddFallback(DynamicFont.FromFile(name, path));
            else
                UIServices.LogWarning("font not found: " + file);
        }
    }

    /// <summary>Loads a font resource ("fonts/ARVO-REGULAR") as a dynamic font named alias; null when it is missing.</summary>
    public static DynamicFont? LoadFontResource(string resourcePath, string alias)
    {
        foreach (var extension in new[] { ".ttf", ".otf", ".ttc" })
        {
            if (FindFile(resourcePath + extension) is { } path)
                return DynamicFont.FromFile(alias, path);
        }
        return null;
    }

    /// <summary>A font by name: one registered already, or a shipped or installed file of that name.</summary>
    public static BaseFont? CreateDynamicFont(string name)
    {
        var registered = FontManager.GetFont(name);
        if (registered != null && string.Equals(registered.Name, name, StringComparison.OrdinalIgnoreCase))
            return registered;
        // Names come from scripts: they name a file in the font folders, never a path.
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
            return null;
        return LoadFontResource("fonts/" + name, name);
    }

    private static string? FindFile(string relative)
    {
        var shipped = Path.Combine(FontDirectory, relative);
        if (File.Exists(shipped))
            return shipped;
        var fileName = Path.GetFileName(relative);
        return SystemDirectories.Select(d => Path.Combine(d, fileName)).FirstOrDefault(File.Exists);
    }
}
