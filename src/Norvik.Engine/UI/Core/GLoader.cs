using System.Numerics;

namespace Norvik.Engine.UI;

public enum FillType { None, Scale, ScaleFree }

/// <summary>
/// Shows the picture at a URL: a package item URL is resolved in the packages, any other URL is handed to
/// <see cref="LoadExternal"/>, which a loader class (registered with <see cref="UIObjectFactory"/>) overrides.
/// </summary>
public class GLoader : GObject
{
    private string? _url;

    public string? Url
    {
        get => _url;
        set
        {
            if (value == _url)
                return;
            ClearContent();
            _url = value;
            LoadContent();
        }
    }

    public NTexture? Texture { get; set; }
    public FillType Fill { get; set; } = FillType.ScaleFree;
    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>Set when the last external load failed.</summary>
    public bool LoadFailed { get; private set; }

    private void LoadContent()
    {
        LoadFailed = false;
        if (string.IsNullOrEmpty(_url))
            return;
        if (UIPackage.IsItemURL(_url))
        {
            Texture = UIPackage.GetItemByURL(_url)?.Texture;
            if (Texture == null)
                LoadFailed = true;
        }
        else
            LoadExternal();
    }

    private void ClearContent()
    {
        if (Texture != null && _url != null && !UIPackage.IsItemURL(_url))
            FreeExternal(Texture);
        Texture = null;
    }

    /// <summary>Loads a URL that is not a package item; the default loader has no source for them and fails.</summary>
    protected virtual void LoadExternal() => OnExternalLoadFailed();

    /// <summary>Gives back a texture that <see cref="LoadExternal"/> produced.</summary>
    protected virtual void FreeExternal(NTexture texture) { }

    public void OnExternalLoadSuccess(NTexture texture)
    {
        LoadFailed = false;
        Texture = texture;
    }

    public void OnExternalLoadFailed()
    {
        LoadFailed = true;
        Texture = null;
    }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        if (Texture == null || Texture.IsUnloaded)
            return;
        var rect = Fill switch
        {
            FillType.None => new RectangleF((Width - Texture.Width) / 2, (Height - Texture.Height) / 2, Texture.Width, Texture.Height),
            FillType.Scale => FitInside(Texture.Width, Texture.Height),
            _ => new RectangleF(0, 0, Width, Height),
        };
        list.AddTexture(Texture, rect, LocalMatrix * parentMatrix, Color.WithAlpha(parentAlpha * Alpha));
    }

    private RectangleF FitInside(float w, float h)
    {
        float scale = Math.Min(Width / w, Height / h);
        return new RectangleF((Width - w * scale) / 2, (Height - h * scale) / 2, w * scale, h * scale);
    }

    public override void Dispose()
    {
        ClearContent();
        base.Dispose();
    }
}
