using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// An editable single- or multi-line text with a caret and a selection (both in UTF-16 positions). It takes
/// the keyboard when clicked (<see cref="Stage.Focus"/>): typed text replaces the selection, the editing
/// keys move the caret and delete (with Shift they extend the selection from its anchor; with Control,
/// Left and Right jump a word and Backspace and Delete remove one), Ctrl+A selects all, Ctrl+C and Ctrl+X
/// copy and cut, and Enter submits a single-line input. A press places the caret (with Shift it extends the
/// selection), a drag selects and a double click selects a word. The selection is highlighted behind its
/// glyphs while the input has the focus. A password input shows a dot per character, selects whole
/// characters and never gives its text to the clipboard; an empty one shows its prompt until it has the focus.
/// </summary>
public class GTextInput : GTextField
{
    private const char PasswordDot = '\u2022';
    private const float CaretWidth = 2;
    private static readonly UIColor PromptColor = new(128, 128, 128);
    private static readonly UIColor SelectionColor = new(51, 144, 255, 110);

    // The anchor and the moving end (where the caret stands) of the selection.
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

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public bool IsFocused => Stage.Instance?.Focus == this;

    public void SetSelection(int start, int length)
    {
        _selectionStart = Math.Clamp(start, 0, Text.Length);
        _selectionEnd = Math.Clamp(start + length, 0, Text.Length);
        SnapToCodepoints();
    }

    public void SetCaret(int position) => SetSelection(position, 0);

    /// <summary>A new text set from outside keeps the selection inside it.</summary>
    protected override void OnTextChanged()
    {
        _selectionStart = Math.Min(_selectionStart, Text.Length);
        _selectionEnd = Math.Min(_selectionEnd, Text.Length);
        SnapToCodepoints();
    }

    public void SelectAll() => SetSelection(0, Text.Length);

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection's anchor stays where it is.</summary>
    public void MoveCaret(int position, bool extend)
    {
        if (!extend)
        {
            SetCaret(position);
            return;
        }
        _selectionEnd = Math.Clamp(position, 0, Text.Length);
        SnapToCodepoints();
    }

    /// <summary>Puts the selected text on the clipboard; a password input keeps its text to itself.</summary>
    public void Copy(IClipboard clipboard)
    {
        if (SelectionStart != SelectionEnd && !_displayAsPassword)
            clipboard.SetText(SelectedText);
    }

    /// <summary>Copies the selection and removes it.</summary>
    public void Cut(IClipboard clipboard)
    {
        if (SelectionStart == SelectionEnd || _displayAsPassword || !Editable)
            return;
        Copy(clipboard);
        ReplaceSelection("");
    }

    /// <summary>
    /// Replaces the selection with the text (inserts at the caret when nothing is selected) and puts the caret after it;
    /// an edit that would take the text past <see cref="MaxLength"/> is dropped whole.
    /// </summary>
    public void ReplaceSelection(string value)
    {
        if (!Editable)
            return;
        if (SingleLine)
            value = value.Replace("\r", "").Replace("\n", "");
        int start = SelectionStart, end = SelectionEnd;
        var result = Text[..start] + value + Text[end..];
        // Past the maximum length only an edit that does not lengthen the text is taken, so a text set longer can be cut down.
        if (MaxLength > 0 && result.Length > MaxLength && result.Length > Text.Length)
            return;
        Text = result;
        SetCaret(start + value.Length);
        OnChanged.Call(Text);
    }

    /// <summary>Removes the selection, or the character before the caret (a whole surrogate pair).</summary>
    public void DeleteBackward() => DeleteSelectionOrTo(CaretPosition - UnitsBefore(CaretPosition));

    /// <summary>Removes the selection, or the character after the caret.</summary>
    public void DeleteForward() => DeleteSelectionOrTo(CaretPosition + UnitsAfter(CaretPosition));

    /// <summary>Removes the selection, or the text between the caret and <paramref name="position"/> when nothing is selected.</summary>
    private void DeleteSelectionOrTo(int position)
    {
        if (SelectionStart == SelectionEnd)
            MoveCaret(position, extend: true);
        ReplaceSelection("");
    }

    /// <summary>
    /// One frame of keyboard input while the input has the focus: the typed text and the editing keys, in the
    /// order they happened. Copy and cut go to <paramref name="clipboard"/>.
    /// </summary>
    public void HandleKeyboard(string typed, IReadOnlyList<KeyPress> presses, IClipboard clipboard)
    {
        int inserted = 0;
        foreach (var press in presses)
        {
            int upTo = Math.Clamp(press.TypedBefore, inserted, typed.Length);
            Type(typed[inserted..upTo]);
            inserted = upTo;
            Apply(press, clipboard);
        }
        Type(typed[inserted..]);
    }

    private void Apply(KeyPress press, IClipboard clipboard)
    {
        bool selected = SelectionStart != SelectionEnd;
        switch (press.Key)
        {
            case Key.Backspace when press.Control: DeleteSelectionOrTo(WordBefore()); break;
            case Key.Delete when press.Control: DeleteSelectionOrTo(WordAfter()); break;
            case Key.Backspace: DeleteBackward(); break;
            case Key.Delete: DeleteForward(); break;
            case Key.Left when press.Control: MoveCaret(WordBefore(), press.Shift); break;
            case Key.Right when press.Control: MoveCaret(WordAfter(), press.Shift); break;
            case Key.Left when press.Shift: MoveCaret(CaretPosition - UnitsBefore(CaretPosition), extend: true); break;
            case Key.Right when press.Shift: MoveCaret(CaretPosition + UnitsAfter(CaretPosition), extend: true); break;
            case Key.Left: SetCaret(selected ? SelectionStart : CaretPosition - UnitsBefore(CaretPosition)); break;
            case Key.Right: SetCaret(selected ? SelectionEnd : CaretPosition + UnitsAfter(CaretPosition)); break;
            case Key.Home: MoveCaret(LineStart(), press.Shift); break;
            case Key.End: MoveCaret(LineEnd(), press.Shift); break;
            case Key.Enter when SingleLine: OnSubmit.Call(Text); break;
            case Key.Enter: ReplaceSelection("\n"); break;
            case Key.A when press.Control: SelectAll(); break;
            case Key.C when press.Control: Copy(clipboard); break;
            case Key.X when press.Control: Cut(clipboard); break;
        }
    }

    /// <summary>Where Ctrl+Left goes: the start of the word before the caret (the text's start in a password input, whose words are not shown).</summary>
    private int WordBefore() => _displayAsPassword ? 0 : TextWords.PreviousStart(Text, CaretPosition);

    /// <summary>Where Ctrl+Right goes: the end of the word after the caret.</summary>
    private int WordAfter() => _displayAsPassword ? Text.Length : TextWords.NextEnd(Text, CaretPosition);

    /// <summary>Where the caret's line begins: the text's start, or after the line break before the caret in a multi-line input.</summary>
    private int LineStart() => SingleLine || CaretPosition == 0 ? 0 : Text.LastIndexOf('\n', CaretPosition - 1) + 1;

    /// <summary>Where the caret's line ends: the text's end, or before the next line break in a multi-line input.</summary>
    private int LineEnd()
    {
        int next = SingleLine ? -1 : Text.IndexOf('\n', CaretPosition);
        return next < 0 ? Text.Length : next;
    }

    private void Type(string text)
    {
        if (text.Length > 0)
            ReplaceSelection(text);
    }

    /// <summary>A space typed at the end shows, and the caret stands after it.</summary>
    protected override bool KeepsTrailingSpaces => true;

    protected override List<RichTextRun> ParseText(string text)
    {
        if (text.Length == 0 && !IsFocused && PromptText.Length > 0)
            return [new RichTextRun(PromptText, PromptColor)];
        if (!_displayAsPassword)
            return base.ParseText(text);
        return [new RichTextRun(new string(PasswordDot, CodepointsBefore(text.Length)))];
    }

    /// <summary>Puts the caret at the character boundary nearest to a point in the input's own coordinates.</summary>
    public void PlaceCaret(Vector2 local) => SetCaret(PositionAt(local));

    /// <summary>Moves the selection's moving end to the boundary nearest to a point, as a drag with the button held does.</summary>
    public void DragCaret(Vector2 local) => MoveCaret(PositionAt(local), extend: true);

    /// <summary>Selects the word at a point (all of a password input, whose words are not shown).</summary>
    public void SelectWordAt(Vector2 local)
    {
        if (_displayAsPassword)
        {
            SelectAll();
            return;
        }
        var (start, end) = TextWords.Around(Text, PositionAt(local));
        SetSelection(start, end - start);
    }

    private int PositionAt(Vector2 local)
    {
        int shown = TextPositions.At(Lines, local);
        return _displayAsPassword ? UnitsOfCodepoints(shown) : Math.Min(shown, Text.Length);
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
        bool editing = IsFocused && Editable;
        var matrix = LocalMatrix * parentMatrix;
        float alpha = parentAlpha * Alpha;
        if (editing && SelectionStart != SelectionEnd)
        {
            foreach (var box in TextPositions.Highlight(Lines, Shown(SelectionStart), Shown(SelectionEnd)))
                list.AddRect(box, matrix, SelectionColor.WithAlpha(alpha));
        }
        base.Draw(list, parentMatrix, parentAlpha);
        if (!editing)
            return;
        var (x, y, height) = CaretPlace();
        list.AddRect(new RectangleF(x, y, CaretWidth, height), matrix, TextFormat.Color.WithAlpha(alpha));
    }

    /// <summary>A position in the text as a position in what is shown (a dot per character for a password).</summary>
    private int Shown(int position) => _displayAsPassword ? CodepointsBefore(position) : position;

    /// <summary>Where the caret stands: at the glyph of the character after it, after the last character of its line, or where an empty input starts.</summary>
    private (float X, float Y, float Height) CaretPlace()
    {
        float emptyX = TextFormat.Align switch { AlignType.Center => Width / 2, AlignType.Right => Width - CaretWidth, _ => 0 };
        if (TextPositions.Caret(Lines, Shown(CaretPosition), emptyX) is { } place)
            return place;
        float height = Lines.Count > 0 ? Lines[^1].Height : TextFormat.Size * 1.25f;
        float top = TextFormat.VerticalAlign switch { VertAlignType.Middle => (Height - height) / 2, VertAlignType.Bottom => Height - height, _ => 0 };
        return (emptyX, top, height);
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

    /// <summary>Moves both ends off the middle of a surrogate pair, to before the pair, so a caret stays a caret.</summary>
    private void SnapToCodepoints()
    {
        _selectionStart = Snapped(_selectionStart);
        _selectionEnd = Snapped(_selectionEnd);
    }

    private int Snapped(int position) => position > 0 && position < Text.Length && char.IsLowSurrogate(Text[position]) ? position - 1 : position;
}
