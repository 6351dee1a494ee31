using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.World.Arenas;

/// <summary>
/// The low skirt along each body segment that crushes humans: a flat box a little longer than the gap
/// between segments, so the body is closed at ground level, and low enough that a human's round body
/// pressed against its edge is pushed up as well as away. Squeezed from every side, the human rises.
/// </summary>
internal static class CrushCollider
{
    public const float Height = 0.6f;

    /// <summary>
    /// Across the body, wider than a segment, so a coil as tight as the body can close squeezes what it holds.
    /// It leaves a human too little room to run a small circle inside the coil in step with the head, which
    /// a quick-turning one (an archer, a spaceman) otherwise keeps up without ever leaning on the body.
    /// </summary>
    public const float Width = 1.6f;

    public static void Add(GameObject segment, float segmentSize)
    {
        var skirt = segment.CreateChild("CrushCollider");
        skirt.Layer = Layers.SnakeBody;
        skirt.AddComponent<DragonBody>();
        skirt.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(segmentSize * Width, Height, segmentSize * 1.45f);
            c.Center = new Vector3(0, Height * 0.5f, 0);
        });
    }
}
