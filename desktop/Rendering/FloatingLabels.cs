using System.Numerics;
using Talvorin.Desktop.Hud;
using Talvorin.Platform;

namespace Talvorin.Desktop.Rendering;

/// <summary>A floating reward label as the last frame drew it: where, its line height, and whether it was moved off the HUD.</summary>
internal readonly record struct FloatingLabelDrawn(WorldText Text, ScreenRect Rect, float Pixels, bool Moved);

/// <summary>
/// Where floating reward labels ("+3" over a crushed human or a sale) go on screen. Their line height stays
/// in a readable band however near or far the reward is: <see cref="MinPixels"/> to <see cref="MaxPixels"/>
/// at 1280x720, scaled with the HUD on other windows but never under <see cref="SmallestPixels"/>; the
/// object's own scale (a pop in, a shrink away) still applies within it. A label that would sit on a HUD
/// panel moves the least way, straight up, down or aside, that clears every panel and stays in the window;
/// where there is none it is left out for that frame.
/// </summary>
internal static class FloatingLabels
{
    public const float MinPixels = 14f;
    public const float MaxPixels = 48f;
    public const float SmallestPixels = 12f;

    /// <summary>Space kept between a moved label and the panel it cleared.</summary>
    public const float Gap = 4f;

    /// <summary>The badge's diameter and the space after it, per pixel of line height.</summary>
    public const float BadgeSize = 0.9f;
    public const float BadgeGap = 0.15f;

    /// <summary>The band of line heights, in pixels, for a window of this size.</summary>
    public static (float Min, float Max) Band(float width, float height)
    {
        var scale = WidgetLayout.ScreenScale(width, height);
        return (MathF.Max(SmallestPixels, MinPixels * scale), MathF.Max(SmallestPixels, MaxPixels * scale));
    }

    /// <summary>
    /// The line height to draw at: <paramref name="pixels"/> (the label's own size at its distance) brought into
    /// the band, times <paramref name="scale"/>, what its object's scale makes of it now (never above the band).
    /// </summary>
    public static float Pixels(float pixels, float scale, (float Min, float Max) band) =>
        MathF.Min(Math.Clamp(pixels, band.Min, band.Max) * MathF.Max(scale, 0f), band.Max);

    /// <summary>
    /// Moves <paramref name="rect"/> clear of every panel the least way (straight up, down, left or right) that
    /// also keeps it inside the window; false when no such place exists. A rect already clear stays put.
    /// </summary>
    public static bool ClearOfHud(ref ScreenRect rect, ReadOnlySpan<ScreenRect> panels, float width, float height)
    {
        if (Fits(rect, panels, width, height, insideWindow: false)) return true;
        var best = float.MaxValue;
        var found = rect;
        foreach (ref readonly var p in panels)
        {
            Try(new Vector2(0, p.Y + p.Height + Gap - rect.Y), rect, panels, width, height, ref best, ref found);
            Try(new Vector2(0, p.Y - Gap - (rect.Y + rect.Height)), rect, panels, width, height, ref best, ref found);
            Try(new Vector2(p.X + p.Width + Gap - rect.X, 0), rect, panels, width, height, ref best, ref found);
            Try(new Vector2(p.X - Gap - (rect.X + rect.Width), 0), rect, panels, width, height, ref best, ref found);
        }
        if (best == float.MaxValue) return false;
        rect = found;
        return true;
    }

    private static void Try(Vector2 shift, in ScreenRect rect, ReadOnlySpan<ScreenRect> panels, float width, float height, ref float best, ref ScreenRect found)
    {
        var length = MathF.Abs(shift.X) + MathF.Abs(shift.Y);
        if (length >= best) return;
        var moved = rect with { X = rect.X + shift.X, Y = rect.Y + shift.Y };
        if (!Fits(moved, panels, width, height, insideWindow: true)) return;
        best = length;
        found = moved;
    }

    private static bool Fits(in ScreenRect rect, ReadOnlySpan<ScreenRect> panels, float width, float height, bool insideWindow)
    {
        if (insideWindow && (rect.X < 0f || rect.Y < 0f || rect.X + rect.Width > width || rect.Y + rect.Height > height)) return false;
        foreach (ref readonly var p in panels)
        {
            if (rect.Overlaps(p)) return false;
        }
        return true;
    }
}
