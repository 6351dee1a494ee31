using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Marks a wall's collider: a snake head running into it turns along it.</summary>
public sealed class Wall : Behaviour
{
}
