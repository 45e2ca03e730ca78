/*
 * Feeds one glyph's outline from native HarfBuzz into a GlyphRasterizer. Draw wraps the rasterizer
 * and the scaling in a Target, passes a handle to it as the draw data, and HarfBuzz calls back for
 * each move, line, curve and close while hb_font_draw_glyph runs. Each callback recovers the
 * Target from that handle, converts the points to pixels and forwards them. The callback table is
 * built once and holds nothing about a particular glyph, so per-draw state travels only through
 * the handle.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Norvik.Engine.UI;

/// <summary>
/// Walks a glyph's outline through HarfBuzz's drawing callbacks (the managed binding does not wrap
/// them) into a <see cref="GlyphRasterizer"/>. Outline units are the font's, y up; the rasterizer gets
/// pixels, y down, after scaling and moving the glyph's origin to (originX, originY).
/// </summary>
internal static unsafe class GlyphOutlines
{
    /// <summary>
    /// Names the native library HarfBuzzSharp itself loads, because the font.Handle passed to these
    /// imports is a pointer into that library.
    /// </summary>
    private const string HarfBuzz = "libHarfBuzzSharp";

    private sealed class Target(GlyphRasterizer rasterizer, float scale, float originX, float originY)
    {
        public readonly GlyphRasterizer Rasterizer = rasterizer;
        /// <summary>
        /// Scales font units, then shifts by the origin. With scale 0.01 and originX 1, x = 50
        /// lands at 1.5.
        /// </summary>
        public float X(float x) => originX + x * scale;
        /// <summary>
        /// Subtracts because font y grows upwards and bitmap rows grow downwards. With scale 0.01
        /// and originY 8, y = 700 lands at 8 - 7 = 1, near the top of the bitmap.
        /// </summary>
        public float Y(float y) => originY - y * scale;
    }

    private static readonly IntPtr Functions = CreateFunctions();

    /// <summary>Draws glyph <paramref name="glyph"/> of the HarfBuzz font (scaled to its units per em).</summary>
    public static void Draw(HarfBuzzSharp.Font font, uint glyph, GlyphRasterizer rasterizer, float scale, float originX, float originY)
    {
        // Native code cannot hold a managed reference, so the handle both keeps the Target alive
        // and gives HarfBuzz a pointer-sized value to hand back.
        var handle = GCHandle.Alloc(new Target(rasterizer, scale, originX, originY));
        try
        {
            hb_font_draw_glyph(font.Handle, glyph, Functions, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            // The callbacks run only inside the call above, so the handle is no longer needed
            // here; without this each glyph drawn would leak its Target.
            handle.Free();
        }
    }

    private static IntPtr CreateFunctions()
    {
        var funcs = hb_draw_funcs_create();
        // The two zeros are the user data and its destroy callback: the state comes through the
        // draw data instead.
        hb_draw_funcs_set_move_to_func(funcs, &MoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(funcs, &LineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(funcs, &QuadraticTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(funcs, &CubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(funcs, &ClosePath, 0, 0);
        // Once immutable, the table ignores further setters, so they have to come before this.
        hb_draw_funcs_make_immutable(funcs);
        return funcs;
    }

    private static Target From(IntPtr data) => (Target)GCHandle.FromIntPtr(data).Target!;

    /// <summary>
    /// HarfBuzz calls this through a raw function pointer, so the convention and parameter list
    /// must match the delegate type in the import, and no exception may escape into native code.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var t = From(data);
        t.Rasterizer.MoveTo(t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var t = From(data);
        t.Rasterizer.LineTo(t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        var t = From(data);
        // Converting the control point like the end point is enough, since scaling and shifting a
        // Bézier's points transforms the whole curve.
        t.Rasterizer.QuadraticTo(t.X(cx), t.Y(cy), t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        var t = From(data);
        t.Rasterizer.CubicTo(t.X(c1x), t.Y(c1y), t.X(c2x), t.Y(c2y), t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => From(data).Rasterizer.ClosePath();

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_draw_funcs_create();

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}
