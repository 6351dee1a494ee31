using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>
/// A location's ground: tiles in a soft natural tint rather than a checkerboard (a coarse field of random
/// shades, smoothly blended between its nodes and lightly jittered per tile, in a few steps that share
/// materials), and the solid slab whose top is y = 0 that everything stands on.
/// </summary>
internal static class NaturalGround
{
    public const int Shades = 8;
    public const int Cell = 4;
    public const float Jitter = 0.08f;

    /// <summary>
    /// Lays <paramref name="tiles"/> × <paramref name="tiles"/> tiles over a square of side <paramref name="size"/>
    /// centred on the parent, shaded between <paramref name="dark"/> and <paramref name="light"/>; a tile whose
    /// centre <paramref name="keep"/> refuses is left out.
    /// </summary>
    public static void Tiles(GameObject ground, Models models, float size, int tiles, Rgba dark, Rgba light, GameRandom random, Func<Vector3, bool>? keep = null)
    {
        var tile = size / tiles;
        var nodes = tiles / Cell + 2;
        var field = new float[nodes, nodes];
        for (var i = 0; i < nodes; i++)
        {
            for (var j = 0; j < nodes; j++) field[i, j] = random.Range(0f, 1f);
        }
        var materials = new Material[Shades];
        for (var k = 0; k < Shades; k++) materials[k] = models.Palette.Get(Rgba.Lerp(dark, light, k / (float)(Shades - 1)));
        for (var i = 0; i < tiles; i++)
        {
            for (var j = 0; j < tiles; j++)
            {
                var fx = i / (float)Cell;
                var fz = j / (float)Cell;
                int x0 = (int)fx, z0 = (int)fz;
                float tx = Smooth(fx - x0), tz = Smooth(fz - z0);
                var a = field[x0, z0] + (field[x0 + 1, z0] - field[x0, z0]) * tx;
                var b = field[x0, z0 + 1] + (field[x0 + 1, z0 + 1] - field[x0, z0 + 1]) * tx;
                var shade = Math.Clamp(a + (b - a) * tz + random.Range(-Jitter, Jitter), 0f, 1f);
                var centre = new Vector3(-size / 2 + (i + 0.5f) * tile, 0, -size / 2 + (j + 0.5f) * tile);
                if (keep != null && !keep(centre)) continue;
                var material = materials[(int)MathF.Round(shade * (Shades - 1))];
                var t = ground.CreateChild("Tile");
                t.Transform.LocalPosition = centre;
                t.Transform.LocalScale = new Vector3(tile, 1, tile);
                t.AddComponent<ShapeRenderer>(r =>
                {
                    r.Shape = Shape.Plane;
                    r.Material = material;
                });
            }
        }
    }

    /// <summary>The solid ground under a square of side <paramref name="size"/>, with a margin beyond it.</summary>
    public static void Slab(GameObject ground, float size)
    {
        var slab = ground.CreateChild("GroundCollider");
        slab.Layer = Layers.Ground;
        slab.Transform.LocalPosition = new Vector3(0, -1f, 0);
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(size + 40f, 2f, size + 40f));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
