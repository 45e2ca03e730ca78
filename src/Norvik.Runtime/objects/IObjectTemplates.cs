using Norvik.Engine;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>Where the scene object manager gets its instances and gives them back: the resource manager, or a test double.</summary>
public interface IObjectTemplates
{
    /// <summary>A new instance of the template at the asset path (taking a reference on the template), or null when there is none.</summary>
    SceneObject? Instantiate(string name, out ObjectTemplate? template);

    /// <summary>Destroys the instance at the end of the frame and releases the template.</summary>
    void Destroy(ObjectTemplate template, SceneObject obj, float delay);

    /// <summary>Destroys the instance now and releases the template.</summary>
    void DestroyImmediate(ObjectTemplate template, SceneObject obj);
}
