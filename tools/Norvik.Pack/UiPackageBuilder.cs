/*
 * Turns a folder with a JSON description and loose pictures into a description that points into
 * one atlas page, plus that page as a PNG. Build checks the description and gathers the pictures,
 * has AtlasBuilder lay them out, then edits the parsed JSON in place and writes it. The checks and
 * the packing come before any output, so a content error found there leaves the output folder
 * untouched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Norvik.Pack;

/// <summary>
/// Builds a UI package from its source folder: "package.json" (the package description, where an image item
/// names its picture with "file" instead of "atlas" and "rect") plus the pictures. The pictures are packed
/// into the atlas page "atlas0"; the result is laid out as the package's two bundles:
/// "{out}/{Name}_fui/{Name}_fui.json" and "{out}/{Name}_atlas/{Name}_atlas0.png".
/// </summary>
public static class UiPackageBuilder
{
    public const string Page = "atlas0";

    public static string Build(string sourceDir, string outDir)
    {
        var descriptionPath = Path.Combine(sourceDir, "package.json");
        if (!File.Exists(descriptionPath))
            throw new PackException(descriptionPath, "missing UI package description");
        var root = JsonNode.Parse(File.ReadAllText(descriptionPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new PackException(descriptionPath, "the description is not a JSON object");
        var name = (string?)root["name"] ?? throw new PackException(descriptionPath, "the description has no \"name\"");
        // The underscore separates the package name from the suffix in output names such as
        // "Shop_fui" and "Shop_atlas0", so the name itself may not contain one.
        if (name.Length == 0 || name.Contains('_') || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new PackException(descriptionPath, $"package name \"{name}\" must be a plain file name without \"_\"");

        // Items without "file" are left as they are, and a missing "items" array simply means no
        // pictures.
        var images = (root["items"] as JsonArray ?? []).OfType<JsonObject>().Where(i => i["file"] != null).ToList();
        var sprites = new List<(string Name, byte[] Png, string Source)>();
        foreach (var item in images)
        {
            var file = (string)item["file"]!;
            var full = Path.GetFullPath(Path.Combine(sourceDir, file));
            // The path is resolved first, so ".." cannot hide in it, and the added separator keeps
            // a sibling folder such as "ui2" from matching "ui".
            if (!full.StartsWith(Path.GetFullPath(sourceDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new PackException(descriptionPath, $"picture \"{file}\" is outside the package folder");
            if (!File.Exists(full))
                throw new PackException(full, "missing picture");
            sprites.Add(((string?)item["name"] ?? throw new PackException(descriptionPath, $"item of {file} has no name"), File.ReadAllBytes(full), full));
        }
        // Sprites are matched back to their items by name below, where Single would throw on a
        // duplicate.
        if (sprites.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count() != sprites.Count)
            throw new PackException(descriptionPath, "two image items have the same name");

        var (png, layout) = AtlasBuilder.Build(name + "_" + Page, sprites);
        foreach (var item in images)
        {
            var sprite = layout.Sprites.Single(s => s.Name == (string)item["name"]!);
            // These objects are still part of root, so the changes appear in the written
            // description without being copied back.
            item.Remove("file");
            item["atlas"] = Page;
            // A sprite at 10, 20 that is 32 wide and 16 high becomes [10, 20, 32, 16].
            item["rect"] = new JsonArray(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }
        root["atlases"] = images.Count > 0 ? new JsonArray(Page) : new JsonArray();

        var descriptionDir = Path.Combine(outDir, name + "_fui");
        Directory.CreateDirectory(descriptionDir);
        File.WriteAllText(Path.Combine(descriptionDir, name + "_fui.json"), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // Without pictures the description lists no atlas, so no page is written either.
        if (images.Count > 0)
        {
            var atlasDir = Path.Combine(outDir, name + "_atlas");
            Directory.CreateDirectory(atlasDir);
            File.WriteAllBytes(Path.Combine(atlasDir, name + "_" + Page + ".png"), png);
        }
        return name;
    }
}
