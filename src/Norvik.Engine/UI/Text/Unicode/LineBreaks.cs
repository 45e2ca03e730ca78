namespace Norvik.Engine.UI;

/// <summary>
/// Where a line may break, by the Unicode line breaking rules through ICU (which also finds the word
/// boundaries of Thai and other languages written without spaces).
/// </summary>
public static unsafe class LineBreaks
{
    private const int LineBreakIterator = 2;
    private const int Done = -1;

    private static readonly delegate* unmanaged<int, byte*, char*, int, int*, IntPtr> Open = (delegate* unmanaged<int, byte*, char*, int, int*, IntPtr>)Icu.Function("ubrk_open");
    private static readonly delegate* unmanaged<IntPtr, void> Close = (delegate* unmanaged<IntPtr, void>)Icu.Function("ubrk_close");
    private static readonly delegate* unmanaged<IntPtr, int> Next = (delegate* unmanaged<IntPtr, int>)Icu.Function("ubrk_next");

    /// <summary>The UTF-16 positions before which a line may start (the end of the text included).</summary>
    public static HashSet<int> Opportunities(string text)
    {
        var breaks = new HashSet<int>();
        if (text.Length == 0)
            return breaks;
        int status = 0;
        byte* locale = stackalloc byte[1];
        locale[0] = 0;
        fixed (char* chars = text)
        {
            var iterator = Open(LineBreakIterator, locale, chars, text.Length, &status);
            Icu.Check(status, "ubrk_open");
            try
            {
                for (int at = Next(iterator); at != Done; at = Next(iterator))
                    breaks.Add(at);
            }
            finally
            {
                Close(iterator);
            }
        }
        return breaks;
    }
}
