using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Marks a human of the Roman era.</summary>
public sealed class Roman : Behaviour
{
}
