using Norvik.Engine;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>One object of the scene object manager: the instance, the template it came from, and its pool state.</summary>
public sealed class ObjData
{
    public ObjData(int uuid, string templatePath, ObjectTemplate? template, SceneObject obj)
    {
        Uuid = uuid;
        TemplatePath = templatePath;
        Template = template;
        Obj = obj;
    }

    /// <summary>The scene object's instance id: unique among live objects, never 0.</summary>
    public int Uuid { get; }

    /// <summary>Asset path of the object template, the pool key.</summary>
    public string TemplatePath { get; }

    /// <summary>The template the instance was made from, released when the instance is destroyed.</summary>
    public ObjectTemplate? Template { get; }

    public SceneObject Obj { get; }

    /// <summary>True while a script owns the object.</summary>
    public bool IsUsed { get; set; }

    /// <summary>Whether pooling also moves the object under the pool root.</summary>
    public bool RemoveAtParent { get; set; }

    /// <summary>Set once any component of the object was looked up.</summary>
    public bool IsCacheCom { get; set; }

    /// <summary>Whole seconds of game time when a deferred recycle was asked for.</summary>
    public int RecycleTimeSamp { get; set; }
}
