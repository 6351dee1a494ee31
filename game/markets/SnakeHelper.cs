using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>Marks a helper snake: the root of every snake bought at the nest.</summary>
public sealed class SnakeHelper : Behaviour
{
}
