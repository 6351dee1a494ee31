using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Marks the head of a snake, the player's or a helper's; triggers in the world look for it.</summary>
public sealed class SnakeHead : Behaviour
{
    internal bool _isHelper = true;

    public bool IsHelper => _isHelper;
}
