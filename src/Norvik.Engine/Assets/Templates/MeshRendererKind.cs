using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// "MeshRenderer": {"model": asset path} (the model's mesh and materials), or {"primitive": "box" |
/// "plane" | "sphere", "size": [x, y, z]} with "color" and "shader" (default "Norvik/Lit"); plus "order".
/// Adds the mesh filter beside it.
/// </summary>
internal sealed class MeshRendererKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SortingOrder = (int)settings.Number("order", 0);
        if (settings.Text("model") is { } path)
        {
            if (context.Assets?.GetModel(path) is not { } model)
                return;
            filter.Mesh = model.Mesh;
            renderer.Materials = [.. model.Materials];
            return;
        }
        string kind = settings.Text("primitive") ?? "box";
        filter.Mesh = SharedDrawing.Primitive(kind, settings.Vector3Of("size", System.Numerics.Vector3.One))
            ?? throw new FormatException($"{context.TemplateName}: unknown primitive '{kind}' (box, plane, sphere)");
        renderer.Material = SharedDrawing.Colored(settings.Text("shader") ?? Shader.Lit.Name, settings.ColorOf("color"));
    }
}
