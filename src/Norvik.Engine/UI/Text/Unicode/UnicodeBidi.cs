namespace Norvik.Engine.UI;

/// <summary>
/// The Unicode bidirectional algorithm through ICU: embedding levels of a text's characters (even
/// left to right, odd right to left) and the visual order of a line of levels.
/// </summary>
public static unsafe class UnicodeBidi
{
    /// <summary>The paragraph direction: taken from the first strong character, or given.</summary>
    public enum Direction { Auto, LeftToRight, RightToLeft }

    private const byte DefaultLeftToRight = 0xFE;

    private static readonly delegate* unmanaged<int, int, int*, IntPtr> OpenSized = (delegate* unmanaged<int, int, int*, IntPtr>)Icu.Function("ubidi_openSized");
    private static readonly delegate* unmanaged<IntPtr, void> Close = (delegate* unmanaged<IntPtr, void>)Icu.Function("ubidi_close");
    private static readonly delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> SetPara = (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)Icu.Function("ubidi_setPara");
    private static readonly delegate* unmanaged<IntPtr, int*, byte*> GetLevels = (delegate* unmanaged<IntPtr, int*, byte*>)Icu.Function("ubidi_getLevels");
    private static readonly delegate* unmanaged<IntPtr, byte> GetParaLevel = (delegate* unmanaged<IntPtr, byte>)Icu.Function("ubidi_getParaLevel");
    private static readonly delegate* unmanaged<byte*, int, int*, void> ReorderVisual = (delegate* unmanaged<byte*, int, int*, void>)Icu.Function("ubidi_reorderVisual");

    /// <summary>
    /// The level of every UTF-16 unit of the text (each line break starts a new paragraph) and the level of
    /// the first paragraph. Characters the algorithm removes (controls, format marks) get the level of their
    /// neighbours; the whitespace at the end of a paragraph is at the paragraph's level.
    /// </summary>
    public static byte[] Levels(string text, Direction direction, out byte paragraphLevel)
    {
        var levels = new byte[text.Length];
        paragraphLevel = direction == Direction.RightToLeft ? (byte)1 : (byte)0;
        if (text.Length == 0)
            return levels;
        int status = 0;
        var bidi = OpenSized(text.Length, 0, &status);
        Icu.Check(status, "ubidi_openSized");
        try
        {
            byte asked = direction switch { Direction.LeftToRight => 0, Direction.RightToLeft => 1, _ => DefaultLeftToRight };
            fixed (char* chars = text)
            {
                SetPara(bidi, chars, text.Length, asked, null, &status);
                Icu.Check(status, "ubidi_setPara");
                var result = GetLevels(bidi, &status);
                Icu.Check(status, "ubidi_getLevels");
                new ReadOnlySpan<byte>(result, text.Length).CopyTo(levels);
            }
            paragraphLevel = GetParaLevel(bidi);
            return levels;
        }
        finally
        {
            Close(bidi);
        }
    }

    /// <summary>For a line of levels, the logical index shown at each visual position, left to right.</summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        var order = new int[levels.Length];
        if (levels.Length == 0)
            return order;
        fixed (byte* l = levels)
        fixed (int* o = order)
            ReorderVisual(l, levels.Length, o);
        return order;
    }
}
