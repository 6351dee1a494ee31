using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Marks a place a guidance arrow can point at.</summary>
public sealed class Target : Behaviour
{
}
