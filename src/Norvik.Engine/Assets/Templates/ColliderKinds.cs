/*
 * Adds box, sphere and 2D box colliders to scene objects built from a template.
 * TemplateComponentKinds holds one shared instance of each class, and ObjectTemplate.Instantiate
 * calls its Add once the whole object tree exists, so these classes keep no state of their own.
 */
using System.Numerics;
using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>"BoxCollider": "center", "size" (three numbers each).</summary>
internal sealed class BoxColliderKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var box = target.AddComponent<BoxCollider>();
        box.Center = settings.Vector3Of("center", Vector3.Zero);
        // The default applies only when the setting is absent or not an array; a short array is
        // filled with zeros, so [2] gives (2, 0, 0).
        box.Size = settings.Vector3Of("size", Vector3.One);
    }
}

/// <summary>"SphereCollider": "center" (three numbers), "radius".</summary>
internal sealed class SphereColliderKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var sphere = target.AddComponent<SphereCollider>();
        sphere.Center = settings.Vector3Of("center", Vector3.Zero);
        sphere.Radius = settings.Number("radius", 0.5f);
    }
}

/// <summary>"BoxCollider2D": "offset", "size" (two numbers each).</summary>
internal sealed class BoxCollider2DKind : ITemplateComponentKind
{
    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        var box = target.AddComponent<BoxCollider2D>();
        // Read as three numbers, then cut to X and Y: [1, 2] becomes (1, 2, 0) and then (1, 2).
        var offset = settings.Vector3Of("offset", Vector3.Zero);
        var size = settings.Vector3Of("size", Vector3.One);
        box.Offset = new Vector2(offset.X, offset.Y);
        box.Size = new Vector2(size.X, size.Y);
    }
}
