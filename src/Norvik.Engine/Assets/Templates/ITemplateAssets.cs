namespace Norvik.Engine.Assets.Templates;

/// <summary>Where a template's asset references are resolved when it is instantiated (the resource manager).</summary>
public interface ITemplateAssets
{
    Sprite? GetSprite(string atlas, string sprite);

    Texture2D? GetTexture(string path);
}
