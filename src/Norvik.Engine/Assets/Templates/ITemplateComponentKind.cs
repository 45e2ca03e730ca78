using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>One kind of component a template can hold: adds it to a new scene object from its settings.</summary>
public interface ITemplateComponentKind
{
    void Add(SceneObject target, JsonElement settings, TemplateContext context);
}

/// <summary>What a component kind may use while a template is instantiated.</summary>
public sealed record TemplateContext(string TemplateName, ITemplateAssets? Assets);
