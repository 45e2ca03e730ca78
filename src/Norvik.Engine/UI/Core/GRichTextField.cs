using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>A text object that reads the markup of <see cref="RichTextParser"/> and raises link clicks.</summary>
public class GRichTextField : GTextField
{
    private readonly RichTextParser _parser = new();

    public GRichTextField()
    {
        OnClick.Add(context =>
        {
            if (LinkAt(GlobalToLocal(context.Position)) is { } link)
                GetListener(EventTypes.ClickLink).Bubble(link);
        });
    }

    public EventListener OnClickLink => GetListener(EventTypes.ClickLink);

    /// <summary>Code point to sprite item URL; these characters are drawn as pictures.</summary>
    public IReadOnlyDictionary<uint, string>? Emojies
    {
        get => _parser.Emojies;
        set { _parser.Emojies = value; Invalidate(); }
    }

    protected override List<RichTextRun> ParseText(string text) => _parser.Parse(text);

    /// <summary>The link target under a local point, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        foreach (var line in EnsureLayout())
        {
            foreach (var e in line.Elements)
            {
                if (e.Link != null && local.X >= e.X && local.X < e.X + e.Advance && local.Y >= e.Y && local.Y < e.Y + e.Height)
                    return e.Link;
            }
        }
        return null;
    }
}
