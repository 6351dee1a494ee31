using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>Marks something that runs along unseen walls rather than being stopped by them.</summary>
public sealed class TransparentWallRunner : Behaviour
{
}
