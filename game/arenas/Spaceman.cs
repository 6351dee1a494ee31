using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Marks a human of the spaceman era.</summary>
public sealed class Spaceman : Behaviour
{
}
