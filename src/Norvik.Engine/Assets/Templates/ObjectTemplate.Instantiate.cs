namespace Norvik.Engine.Assets.Templates;

public sealed partial class ObjectTemplate
{
    /// <summary>
    /// A new scene-object tree from the template, under <paramref name="parent"/> when given. The whole
    /// tree exists before any component is added, so a component's creation sees its children; then
    /// the active flags are applied.
    /// </summary>
    public SceneObject Instantiate(ITemplateAssets? assets, Transform? parent = null)
    {
        var context = new TemplateContext(Name, assets);
        var created = new List<(TemplateNode Node, SceneObject Object)>();
        var root = Create(Root, parent, created);
        foreach (var (node, obj) in created)
            foreach (var component in node.Components)
                TemplateComponentKinds.Get(component.Kind, Name).Add(obj, component.Settings, context);
        foreach (var (node, obj) in created)
            if (!node.Active)
                obj.SetActive(false);
        return root;
    }

    private static SceneObject Create(TemplateNode node, Transform? parent, List<(TemplateNode, SceneObject)> created)
    {
        var obj = new SceneObject(node.Name) { Layer = node.Layer };
        if (parent != null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalEulerAngles = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        created.Add((node, obj));
        foreach (var child in node.Children)
            Create(child, obj.Transform, created);
        return obj;
    }
}
