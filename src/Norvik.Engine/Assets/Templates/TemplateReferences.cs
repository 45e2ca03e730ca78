using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// Asset paths a template refers to: the text values of component settings named "atlas", "texture",
/// "material", "model" or "clip". The packer turns them into bundle dependencies.
/// </summary>
public static class TemplateReferences
{
    public static readonly IReadOnlySet<string> Keys = new HashSet<string> { "atlas", "texture", "material", "model", "clip" };

    public static IEnumerable<string> Of(TemplateNode root) =>
        root.SelfAndDescendants()
            .SelectMany(n => n.Components)
            .SelectMany(c => c.Settings.EnumerateObject())
            .Where(p => Keys.Contains(p.Name) && p.Value.ValueKind == JsonValueKind.String)
            .Select(p => p.Value.GetString()!.ToLowerInvariant());
}
