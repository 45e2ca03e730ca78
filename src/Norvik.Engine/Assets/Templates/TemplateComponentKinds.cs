namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// The component kinds templates can hold, by name. The engine registers its renderers; outer layers
/// register their own (the runtime's script behaviour). Adding a kind is one class and one call.
/// </summary>
public static class TemplateComponentKinds
{
    private static readonly Dictionary<string, ITemplateComponentKind> Kinds = new(StringComparer.Ordinal)
    {
        ["SpriteRenderer"] = new SpriteRendererKind(),
        ["TextRenderer"] = new TextRendererKind(),
        ["MeshRenderer"] = new MeshRendererKind(),
        ["BoxCollider"] = new BoxColliderKind(),
        ["SphereCollider"] = new SphereColliderKind(),
        ["BoxCollider2D"] = new BoxCollider2DKind(),
        ["TileGrid"] = new TileGridKind(),
    };

    public static void Register(string kind, ITemplateComponentKind handler)
    {
        lock (Kinds)
            Kinds[kind] = handler;
    }

    public static ITemplateComponentKind Get(string kind, string templateName)
    {
        lock (Kinds)
            return Kinds.TryGetValue(kind, out var handler)
                ? handler
                : throw new InvalidOperationException($"Object template '{templateName}' uses the unknown component kind '{kind}'");
    }
}
