/*
 * Attaches a script behaviour to a scene object from a template's JSON settings.
 */
using System.Text.Json;
using Norvik.Engine;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>Template component "LuaBehaviour": {"luaPath": module path} attaches a script behaviour.</summary>
internal sealed class LuaBehaviourKind : ITemplateComponentKind
{
    public const string Name = "LuaBehaviour";

    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        // A missing or JSON null luaPath becomes an empty string, while a number or object makes
        // GetString throw.
        string luaPath = settings.TryGetProperty("luaPath", out var path) ? path.GetString() ?? "" : "";
        LuaBehaviour.AddLuaComponent(target, luaPath);
    }
}
