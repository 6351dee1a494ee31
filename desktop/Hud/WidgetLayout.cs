using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Desktop.Hud;

/// <summary>An axis-aligned rectangle in screen pixels (y down).</summary>
internal readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>Whether the two share any area (touching edges do not count).</summary>
    public bool Overlaps(in ScreenRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>
/// Places widgets: reference pixels of a 720-pixel-high screen, scaled with the real height, and shrunk
/// further on a narrow window so the HUD's widest row still fits across it. A portrait window splits the top
/// row in two: the corner panels stay at the top, and what hangs from the top centre (the coins, the stock,
/// the arena's counter) comes down below them, so the HUD can stay large enough to read.
/// </summary>
internal static class WidgetLayout
{
    public const float ReferenceHeight = 720f;

    /// <summary>The narrowest width, in reference pixels, the HUD's top row fits into without overlapping.</summary>
    public const float ReferenceMinWidth = 1160f;

    /// <summary>The same for a portrait window, where the top row is split: the coin panel and the stock row with a margin each side.</summary>
    public const float PortraitMinWidth = 904f;

    /// <summary>How far, in reference pixels, what hangs from the top centre comes down in a portrait window: below the settings button.</summary>
    public const float PortraitTopDrop = 124f;

    public static bool IsPortrait(float screenWidth, float screenHeight) => screenWidth < screenHeight;

    /// <summary>
    /// The player's HUD size (1 as designed) on the window's thread: the window host sets it from the options.
    /// It scales the HUD with the window's height, but never past what lets the top row fit across the window.
    /// </summary>
    [ThreadStatic]
    private static float _uiScale;

    public static float UiScale
    {
        get => _uiScale > 0f ? _uiScale : 1f;
        set => _uiScale = value;
    }

    public static float ScreenScale(float screenWidth, float screenHeight) =>
        MathF.Max(0f, MathF.Min(screenHeight / ReferenceHeight * UiScale, screenWidth / (IsPortrait(screenWidth, screenHeight) ? PortraitMinWidth : ReferenceMinWidth)));

    /// <summary>
    /// The widget's rectangle inside its parent's. <paramref name="parentScale"/> is the pixels per reference
    /// pixel of the parent (screen scale times the parents' local scales); <paramref name="ownScale"/> the
    /// same including the widget's own local scale, which resizes it about its pivot without moving it.
    /// <paramref name="onScreen"/> says the parent is the screen itself.
    /// </summary>
    public static ScreenRect Place(Widget widget, in ScreenRect parent, Vector2 parentScale, Vector2 ownScale, bool onScreen = false)
    {
        var anchor = parent.Position + widget.Anchor * parent.Size;
        var pivot = anchor + widget.Offset * parentScale;
        if (onScreen && widget.Anchor == new Vector2(0.5f, 0f) && IsPortrait(parent.Width, parent.Height)) pivot.Y += PortraitTopDrop * parentScale.Y;
        var size = widget.Size * ownScale;
        var topLeft = pivot - widget.Pivot * size;
        return new ScreenRect(topLeft.X, topLeft.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
    }
}
