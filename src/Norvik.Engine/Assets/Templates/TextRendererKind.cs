/*
 * Adds a text renderer to a scene object and fills it from the template's settings, with defaults
 * for what they omit.
 */
using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>"TextRenderer": "text", "fontSize" (world units), "color", "order", "anchor" (a <see cref="TextAnchor"/> name).</summary>
internal sealed class TextRendererKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var renderer = target.AddComponent<TextRenderer>();
        renderer.Text = settings.Text("text") ?? "";
        // The new renderer's own size is the fallback.
        renderer.FontSize = settings.Number("fontSize", renderer.FontSize);
        renderer.Color = settings.ColorOf("color");
        renderer.SortingOrder = (int)settings.Number("order", 0);
        // Case matters here; an absent or unknown name leaves the renderer's anchor as it was.
        if (Enum.TryParse(settings.Text("anchor"), out TextAnchor anchor))
            renderer.Anchor = anchor;
    }
}
