using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>Shared materials, one per colour, so every model of a colour draws with the same material.</summary>
public sealed class Palette
{
    private readonly Dictionary<Rgba, Material> _materials = new();

    public Material Get(Rgba color)
    {
        if (!_materials.TryGetValue(color, out var m))
        {
            m = new Material($"#{color.R:x2}{color.G:x2}{color.B:x2}", color);
            _materials[color] = m;
        }
        return m;
    }

    public Material Get(string hex) => Get(Rgba.Hex(hex));
}
