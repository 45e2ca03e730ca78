using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// An editable single- or multi-line text with a caret and a selection (both in UTF-16 positions). It takes
/// the keyboard when clicked (<see cref="Stage.Focus"/>): typed text replaces the selection, the editing
/// keys move the caret and delete, and Enter submits a single-line input. A password input shows a dot per
/// character; an empty one shows its prompt until it has the focus.
/// </summary>
public class GTextInput : GTextField
{
    private const char PasswordDot = '\u2022';
    private const float CaretWidth = 2;
    private static readonly UIColor PromptColor = new(128, 128, 128);

    private int _selectionStart, _selectionEnd;
    private bool _displayAsPassword;

    public GTextInput()
    {
        Touchable = true;
    }

    public int MaxLength { get; set; }
    public string PromptText { get; set; } = "";
    public bool Editable { get; set; } = true;
    public bool SingleLine { get; set; } = true;

    public bool DisplayAsPassword
    {
        get => _displayAsPassword;
        set { _displayAsPassword = value; Invalidate(); }
    }

    /// <summary>Raised with the new text after every edit.</summary>
    public EventListener OnChanged => GetListener(EventTypes.Changed);

    /// <summary>Raised with the text when Enter is pressed in a single-line input.</summary>
    public EventListener OnSubmit => GetListener(EventTypes.Submit);

    public int SelectionStart => Math.Min(_selectionStart, _selectionEnd);
    public int SelectionEnd => Math.Max(_selectionStart, _selectionEnd);
    public int CaretPosition => _selectionEnd;

    public bool IsFocused => Stage.Instance?.Focus == this;

    public void SetSelection(int start, int length)
    {
        _selectionStart = Math.Clamp(start, 0, Text.Length);
        _selectionEnd = Math.Clamp(start + length, 0, Text.Length);
        SnapToCodepoints();
    }

    public void SetCaret(int position) => SetSelection(position, 0);

    /// <summary>Replaces the selection with the text (inserts at the caret when nothing is selected) and puts the caret after it.</summary>
    public void ReplaceSelection(string value)
    {
        if (!Editable)
            return;
        if (SingleLine)
            value = value.Replace("\r", "").Replace("\n", "");
        int start = SelectionStart, end = SelectionEnd;
        var result = Text[..start] + value + Text[end..];
        if (MaxLength > 0 && result.Length > MaxLength)
            return;
        Text = result;
        SetCaret(start + value.Length);
        OnChanged.Call(Text);
    }

    /// <summary>Removes the selection, or the character before the caret (a whole surrogate pair).</summary>
    public void DeleteBackward()
    {
        if (SelectionEnd == SelectionStart && SelectionStart > 0)
            _selectionStart = SelectionStart - UnitsBefore(SelectionStart);
        ReplaceSelection("");
    }

    /// <summary>Removes the selection, or the character after the caret.</summary>
    public void DeleteForward()
    {
        if (SelectionEnd == SelectionStart && SelectionEnd < Text.Length)
            _selectionEnd = SelectionEnd + UnitsAfter(SelectionEnd);
        ReplaceSelection("");
    }

    /// <summary>One frame of keyboard input while the input has the focus: the typed text and the editing keys, in the order they happened.</summary>
    public void HandleKeyboard(string typed, IReadOnlyList<KeyPress> presses)
    {
        int inserted = 0;
        foreach (var press in presses)
        {
            int upTo = Math.Clamp(press.TypedBefore, inserted, typed.Length);
            Type(typed[inserted..upTo]);
            inserted = upTo;
            switch (press.Key)
            {
                case Key.Backspace: DeleteBackward(); break;
                case Key.Delete: DeleteForward(); break;
                case Key.Left: SetCaret(SelectionStart != SelectionEnd ? SelectionStart : CaretPosition - UnitsBefore(CaretPosition)); break;
                case Key.Right: SetCaret(SelectionStart != SelectionEnd ? SelectionEnd : CaretPosition + UnitsAfter(CaretPosition)); break;
                case Key.Home: SetCaret(0); break;
                case Key.End: SetCaret(Text.Length); break;
                case Key.Enter when SingleLine: OnSubmit.Call(Text); break;
                case Key.Enter: ReplaceSelection("\n"); break;
            }
        }
        Type(typed[inserted..]);
    }

    private void Type(string text)
    {
        if (text.Length > 0)
            ReplaceSelection(text);
    }

    protected override List<RichTextRun> ParseText(string text)
    {
        if (text.Length == 0 && !IsFocused && PromptText.Length > 0)
            return [new RichTextRun(PromptText, PromptColor)];
        if (!_displayAsPassword)
            return base.ParseText(text);
        return [new RichTextRun(new string(PasswordDot, CodepointsBefore(text.Length)))];
    }

    /// <summary>Puts the caret at the character boundary nearest to a point in the input's own coordinates.</summary>
    public void PlaceCaret(Vector2 local)
    {
        var lines = Lines;
        if (lines.Count == 0 || lines[0].Elements.Count == 0)
        {
            SetCaret(Text.Length);
            return;
        }
        var line = lines.LastOrDefault(l => l.Y <= local.Y) ?? lines[0];
        int shown = -1;
        foreach (var e in line.Elements)
        {
            if (local.X >= e.X + e.Advance / 2)
                continue;
            // Left of a glyph's middle: before it in reading order, which is after it right to left.
            shown = (e.Level & 1) == 1 ? e.Cluster + 1 : e.Cluster;
            break;
        }
        if (shown < 0)
            shown = line.RightToLeft ? line.Elements.Min(e => e.Cluster) : line.Elements.Max(e => e.Cluster) + 1;
        SetCaret(_displayAsPassword ? UnitsOfCodepoints(shown) : Math.Min(shown, Text.Length));
    }

    /// <summary>Focus changes show or hide the prompt; taking the focus puts the caret at the end.</summary>
    internal void FocusChanged()
    {
        if (IsFocused)
            SetCaret(Text.Length);
        Invalidate();
    }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        base.Draw(list, parentMatrix, parentAlpha);
        if (!IsFocused || !Editable)
            return;
        var (x, y, height) = CaretPlace();
        list.AddRect(new RectangleF(x, y, CaretWidth, height), LocalMatrix * parentMatrix, TextFormat.Color.WithAlpha(parentAlpha * Alpha));
    }

    /// <summary>Where the caret stands: at the glyph of the character after it, or at the end of the text.</summary>
    private (float X, float Y, float Height) CaretPlace()
    {
        int shown = _displayAsPassword ? CodepointsBefore(CaretPosition) : CaretPosition;
        var lines = Lines;
        foreach (var line in lines)
        {
            foreach (var e in line.Elements)
            {
                if (e.Cluster == shown && !e.IsImage)
                    return ((e.Level & 1) == 1 ? e.X + e.Advance : e.X, line.Y, line.Height);
            }
        }
        var last = lines.Count > 0 ? lines[^1] : null;
        float height = last?.Height ?? TextFormat.Size * 1.25f;
        if (last == null || last.Elements.Count == 0)
        {
            float start = TextFormat.Align switch { AlignType.Center => Width / 2, AlignType.Right => Width - CaretWidth, _ => 0 };
            float top = TextFormat.VerticalAlign switch { VertAlignType.Middle => (Height - height) / 2, VertAlignType.Bottom => Height - height, _ => 0 };
            return (start, top, height);
        }
        var end = last.RightToLeft ? last.Elements[0] : last.Elements[^1];
        return (last.RightToLeft ? end.X : end.X + end.Advance, last.Y, last.Height);
    }

    private int CodepointsBefore(int position)
    {
        int count = 0;
        for (int i = 0; i < position && i < Text.Length; i++)
        {
            if (!char.IsLowSurrogate(Text[i]))
                count++;
        }
        return count;
    }

    /// <summary>The UTF-16 position after the first <paramref name="count"/> characters.</summary>
    private int UnitsOfCodepoints(int count)
    {
        int at = 0;
        for (int seen = 0; seen < count && at < Text.Length; seen++)
            at += char.IsSurrogatePair(Text, at) ? 2 : 1;
        return at;
    }

    private int UnitsBefore(int position) => position >= 2 && char.IsSurrogatePair(Text[position - 2], Text[position - 1]) ? 2 : Math.Min(position, 1);

    private int UnitsAfter(int position) => position + 1 < Text.Length && char.IsSurrogatePair(Text[position], Text[position + 1]) ? 2 : Math.Min(Text.Length - position, 1);

    private void SnapToCodepoints()
    {
        if (_selectionStart > 0 && _selectionStart < Text.Length && char.IsLowSurrogate(Text[_selectionStart]))
            _selectionStart--;
        if (_selectionEnd > 0 && _selectionEnd < Text.Length && char.IsLowSurrogate(Text[_selectionEnd]))
            _selectionEnd++;
    }
}
