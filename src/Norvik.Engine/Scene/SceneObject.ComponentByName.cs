namespace Norvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>The first live component whose type, or a base type of it, has that name; null when there is none.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var component in _components)
        {
            if (component.IsDestroyed)
                continue;
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName)
                    return component;
            }
        }
        return null;
    }
}
