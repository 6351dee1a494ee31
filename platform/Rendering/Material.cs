namespace Talvorin.Platform;

/// <summary>How a surface looks: a flat colour, optionally lit and see-through. Shared like an asset.</summary>
[SharedByCopies]
public sealed class Material
{
    public Material(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Rgba Color { get; set; }

    /// <summary>Unlit materials ignore the light (glows, UI-like markers on the ground).</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}
