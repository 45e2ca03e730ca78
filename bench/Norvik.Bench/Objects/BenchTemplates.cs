/*
 * Supplies templates built in memory to the object benchmarks, which pick a key with PathOf and
 * pass it, directly or through an ObjectManager, to Instantiate. The renderer is added to each new
 * object there, since the template nodes hold only names and children.
 */
using Norvik.Engine;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Bench.Objects;

/// <summary>Ten object templates of a sprite renderer and a child label, instantiated without bundles.</summary>
public sealed class BenchTemplates : IObjectTemplates
{
    public const int Count = 10;

    private static readonly string[] Paths = Enumerable.Range(0, Count).Select(i => "prefabs/bench/unit" + i).ToArray();

    /// <summary>
    /// Wraps round the paths, so 23 gives prefabs/bench/unit3.
    /// </summary>
    public static string PathOf(int i) => Paths[i % Count];

    private readonly Dictionary<string, ObjectTemplate> _templates = Paths.ToDictionary(
        path => path,
        path => new ObjectTemplate(path, new TemplateNode
        {
            Name = path,
            Children = [new TemplateNode { Name = "Label" }],
        }));

    /// <summary>
    /// A name outside Paths throws KeyNotFoundException instead of returning null.
    /// </summary>
    public SceneObject? Instantiate(string name, out ObjectTemplate? template)
    {
        template = _templates[name];
        var obj = template.Instantiate(null);
        obj.AddComponent<SpriteRenderer>();
        return obj;
    }

    public void Destroy(ObjectTemplate template, SceneObject obj, float delay) => SceneObject.Destroy(obj, delay);

    public void DestroyImmediate(ObjectTemplate template, SceneObject obj) => SceneObject.DestroyImmediate(obj);
}
