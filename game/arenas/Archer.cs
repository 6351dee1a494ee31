using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Marks a human of the archer era.</summary>
public sealed class Archer : Behaviour
{
}
