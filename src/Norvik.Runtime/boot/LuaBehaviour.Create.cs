using Norvik.Engine;

namespace Norvik;

public sealed partial class LuaBehaviour
{
    /// <summary>
    /// A new instance of the object template with a behaviour for the module, registered under the
    /// template name. A name already registered is refused before anything is created.
    /// </summary>
    public static SceneObject Create(string name, string luaPath)
    {
        if (Behaviours.ContainsKey(name))
            throw new InvalidOperationException($"LuaBehaviour.Create: '{name}' is already registered");
        var instance = ResMgr.Instance.Instantiate(name, out _)
                       ?? throw new InvalidOperationException($"LuaBehaviour.Create: no object template '{name}'");
        Behaviours[name] = AddLuaComponent(instance, luaPath);
        return instance;
    }

    /// <summary>The behaviour registered by <see cref="Create"/> under the template name.</summary>
    public static LuaBehaviour GetBehaviour(string name) =>
        Behaviours.TryGetValue(name, out var behaviour)
            ? behaviour
            : throw new KeyNotFoundException($"LuaBehaviour.GetBehaviour: '{name}' is not registered");
}
