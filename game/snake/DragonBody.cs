using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Marks the colliders of the snake's body, the ones that close around a human.</summary>
public sealed class DragonBody : Behaviour
{
}
