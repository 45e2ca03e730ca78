namespace Norvik.Engine.UI;

/// <summary>An editable single- or multi-line text with a caret and a selection (both in UTF-16 positions).</summary>
public class GTextInput : GTextField
{
    private int _selectionStart, _selectionEnd;

    public GTextInput()
    {
        Touchable = true;
    }

    public int MaxLength { get; set; }
    public string PromptText { get; set; } = "";
    public bool Editable { get; set; } = true;

    public EventListener OnChanged => GetListener(EventTypes.Changed);

    public int SelectionStart => Math.Min(_selectionStart, _selectionEnd);
    public int SelectionEnd => Math.Max(_selectionStart, _selectionEnd);
    public int CaretPosition => _selectionEnd;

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
        {
            int width = SelectionStart >= 2 && char.IsSurrogatePair(Text[SelectionStart - 2], Text[SelectionStart - 1]) ? 2 : 1;
            _selectionStart -= width;
        }
        ReplaceSelection("");
    }

    private void SnapToCodepoints()
    {
        if (_selectionStart > 0 && _selectionStart < Text.Length && char.IsLowSurrogate(Text[_selectionStart]))
            _selectionStart--;
        if (_selectionEnd > 0 && _selectionEnd < Text.Length && char.IsLowSurrogate(Text[_selectionEnd]))
            _selectionEnd++;
    }
}
