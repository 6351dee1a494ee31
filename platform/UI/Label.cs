namespace Talvorin.Platform;

/// <summary>A line (or lines, split at '\n') of text, centred vertically in its rectangle.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline colour; fully transparent draws none.</summary>
    public Rgba Outline { get; set; } = new(0, 0, 0, 200);
}
