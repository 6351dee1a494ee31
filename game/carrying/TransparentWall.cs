using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>Marks a wall that is there to stop things but is not drawn.</summary>
public sealed class TransparentWall : Behaviour
{
}
