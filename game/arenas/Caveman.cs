using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Marks a human of the caveman era.</summary>
public sealed class Caveman : Behaviour
{
}
