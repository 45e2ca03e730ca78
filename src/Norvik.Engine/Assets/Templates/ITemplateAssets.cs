namespace Norvik.Engine.Assets.Templates;

/// <summary>Where a template's asset references are resolved when it is instantiated (the resource manager).</summary>
public interface ITemplateAssets
{
    Sprite? GetSprite(string atlas, string sprite);

    Texture2D? GetTexture(string path);

    /// <summary>A model (mesh and materials) packed from a model file.</summary>
    Model? GetModel(string path);
}
