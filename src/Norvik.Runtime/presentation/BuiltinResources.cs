using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// Resources that ship inside the player (the update screen's package, its background, the tip table and
/// the fonts), read from the "BuiltinResources" folder beside the program.
/// </summary>
public static class BuiltinResources
{
    public static string Directory { get; set; } = Path.Combine(AppContext.BaseDirectory, "BuiltinResources");

    /// <summary>The text resource by name (".json" or ".txt"), or null when it is not shipped.</summary>
    public static string? LoadText(string name)
    {
        foreach (var extension in new[] { ".json", ".txt", ".xml" })
        {
            var path = Path.Combine(Directory, name + extension);
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        return null;
    }

    /// <summary>The texture resource by name (".png" or ".jpg"), or null.</summary>
    public static NTexture? LoadTexture(string name)
    {
        foreach (var extension in new[] { ".png", ".jpg" })
        {
            var path = Path.Combine(Directory, name + extension);
            if (File.Exists(path))
                return NTexture.From(File.ReadAllBytes(path));
        }
        return null;
    }

    /// <summary>Adds a UI package shipped under "UI/".</summary>
    public static UIPackage AddPackage(string name) => UIPackage.AddPackageFromFiles(Path.Combine(Directory, "UI", name));
}
