using Norvik.Engine;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Runtime.Tests;

/// <summary>
/// Object templates for the scene object manager without bundles: each path makes an object of that
/// name with a sprite renderer and a child "Label". It counts the references each template holds,
/// fails on a release without a reference, and reports what is still held.
/// </summary>
public sealed class TestTemplates : IObjectTemplates
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<ObjectTemplate, int> _held = new();

    public int Instantiated { get; private set; }

    /// <summary>Paths that are not templates (Instantiate gives null).</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public int Held => _held.Values.Sum();

    public SceneObject? Instantiate(string name, out ObjectTemplate? template)
    {
        template = null;
        if (Missing.Contains(name))
            return null;
        if (!_templates.TryGetValue(name, out template))
            _templates[name] = template = new ObjectTemplate(name, new TemplateNode());
        _held[template] = _held.GetValueOrDefault(template) + 1;
        Instantiated++;
        var obj = new SceneObject(name);
        obj.AddComponent<SpriteRenderer>();
        new SceneObject("Label").Transform.SetParent(obj.Transform, false);
        return obj;
    }

    public void Destroy(ObjectTemplate template, SceneObject obj, float delay)
    {
        SceneObject.Destroy(obj, delay);
        Release(template);
    }

    public void DestroyImmediate(ObjectTemplate template, SceneObject obj)
    {
        SceneObject.DestroyImmediate(obj);
        Release(template);
    }

    private void Release(ObjectTemplate template)
    {
        int count = _held.GetValueOrDefault(template);
        Assert.True(count > 0, $"template {template.Name} released without a reference");
        _held[template] = count - 1;
    }
}
