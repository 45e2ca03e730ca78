using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>Scene objects from object templates; the templates' sprites and textures come through this manager.</summary>
public sealed partial class ResMgr : ITemplateAssets
{
    static ResMgr() => TemplateComponentKinds.Register(LuaBehaviourKind.Name, new LuaBehaviourKind());

    /// <summary>A new instance of the template of that name (and the template), or null when there is none.</summary>
    public SceneObject? Instantiate(string name, out ObjectTemplate? template)
    {
        template = GetPrefab(name);
        if (template == null)
        {
            EngineLog.Error("Error Instantiate by prefabName:" + name);
            return null;
        }
        return template.Instantiate(this);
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

    Texture2D? ITemplateAssets.GetTexture(string path) => GetTexture2D(path);

    Model? ITemplateAssets.GetModel(string path) => GetAsset<Model>(path);
}
