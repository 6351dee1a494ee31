using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// A rectangle of the heads-up display. Layout is in reference pixels of a 1280 × 720 screen and
/// scales with the screen's height. <see cref="Anchor"/> picks a point of the parent widget's
/// rectangle (or of the screen for a widget without a widget parent): (0, 0) is the top left corner,
/// (1, 1) the bottom right. The widget's <see cref="Pivot"/> (same convention, of its own rectangle)
/// sits on that point moved by <see cref="Offset"/> (x right, y down). The object's local scale
/// (x, y) scales the rectangle about its pivot, so scale tweens pulse widgets.
/// Widgets are drawn in scene order, children after their parents.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in reference pixels (y down).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Whether the widget draws (its object must be active too). Hidden widgets still lay out their children.</summary>
    public bool Visible { get; set; } = true;
}

/// <summary>Horizontal placement of text inside its widget.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>How an <see cref="Image"/> shows only part of itself.</summary>
public enum FillMode
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Filled from the left edge to <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>A pie filled clockwise from twelve o'clock.</summary>
    Radial,
}
