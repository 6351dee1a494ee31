namespace Talvorin.Platform;

/// <summary>
/// A picture for an <see cref="Image"/>: an icon drawn from a model template (rendered once by the
/// host into a small texture, so icons always match the models), or a flat round glyph of a colour.
/// </summary>
[SharedByCopies]
public sealed class Sprite
{
    public Sprite(string name, GameObject? model = null)
    {
        Name = name;
        Model = model;
    }

    public string Name { get; }

    /// <summary>The model the icon is rendered from; null draws a plain disc of the image's colour.</summary>
    public GameObject? Model { get; }

    /// <summary>Yaw in degrees the model is turned by in its icon.</summary>
    public float Yaw { get; init; } = 35f;

    public override string ToString() => Name;
}
