using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Marks a human of the clerk era.</summary>
public sealed class Clerk : Behaviour
{
}
