namespace Talvorin.Platform;

/// <summary>A flat-coloured panel, bar or pie.</summary>
public sealed class Image : Widget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The picture drawn in the image's rectangle, tinted by <see cref="Color"/>; null fills it with the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image shows, 0 to 1 (see <see cref="FillMode"/>).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMode FillMode { get; set; } = FillMode.None;

    public bool RoundedCorners { get; set; }

    /// <summary>Corner radius in reference pixels when <see cref="RoundedCorners"/> is set.</summary>
    public float CornerRadius { get; set; } = 12f;
}
