using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>Marks a spot of the scene where a prop was set down.</summary>
public sealed class Point : Behaviour
{
}
