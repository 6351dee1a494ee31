using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>A fall-out guard: anything that drops below the world comes back onto the ground, mirrored towards the centre.</summary>
public sealed class Respawn : Behaviour
{
    public const float FallHeight = -5f;
    public const float Pull = -1.3f;

    protected override void OnFixedStep()
    {
        var p = Transform.Position;
        if (p.Y < FallHeight) Transform.Position = new Vector3(p.X / Pull, 0f, p.Z / Pull);
    }
}
