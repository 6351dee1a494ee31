using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Hud;

/// <summary>
/// The ring round the widget the keyboard or a pad would press: a thick light band with a dark edge either
/// side, so it shows on any colour of button and any background (it is a shape, not a tint).
/// </summary>
internal static class FocusRing
{
    private const int Segments = 8;

    public static void Draw(in ScreenRect rect, float scale)
    {
        var gap = 5f * scale;
        var band = MathF.Max(2f, 4f * scale);
        var edge = MathF.Max(1f, 1.5f * scale);
        var outer = Grow(rect, gap + band + edge);
        var ring = Grow(rect, gap + band);
        var inner = Grow(rect, gap);
        var radius = MathF.Min(22f * scale, outer.Height * 0.5f);
        Lines(outer, radius, edge, new RlColor(20, 24, 32, 230));
        Lines(ring, radius - edge, band, new RlColor(255, 236, 120, 255));
        Lines(inner, radius - edge - band, edge, new RlColor(20, 24, 32, 230));
    }

    private static ScreenRect Grow(in ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>A rounded outline drawn inward from <paramref name="r"/>'s edge, <paramref name="thickness"/> thick.</summary>
    private static void Lines(in ScreenRect r, float radius, float thickness, RlColor color)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        var roundness = shortSide <= 0 ? 0 : Math.Clamp(2f * MathF.Max(radius, 0f) / shortSide, 0f, 1f);
        var inset = thickness * 0.5f;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + inset, r.Y + inset, r.Width - thickness, r.Height - thickness), roundness, Segments, thickness, color);
    }
}
