using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// "SpriteRenderer": {"atlas": asset path, "sprite": name} or {"texture": asset path}, plus "color",
/// "order" (sorting order), "flipX", "flipY", "billboard" (face the camera).
/// </summary>
internal sealed class SpriteRendererKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Color = settings.ColorOf("color");
        renderer.SortingOrder = (int)settings.Number("order", 0);
        renderer.FlipX = settings.Flag("flipX");
        renderer.FlipY = settings.Flag("flipY");
        renderer.Billboard = settings.Flag("billboard");
        if (context.Assets == null)
            return;
        if (settings.Text("atlas") is { } atlas)
            renderer.Sprite = context.Assets.GetSprite(atlas, settings.Text("sprite") ?? "");
        else if (settings.Text("texture") is { } texture && context.Assets.GetTexture(texture) is { } tex)
            renderer.Sprite = Sprite.Create(tex);
    }
}
