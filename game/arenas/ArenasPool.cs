using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Shows the arena objects the snake's level has reached.</summary>
public sealed class ArenasPool : Behaviour
{
    /// <summary>The level the pool was last told.</summary>
    public int Level { get; private set; }

    /// <summary>The snake has reached <paramref name="snakeLevel"/>.</summary>
    public void CheckLevelUp(int snakeLevel) => Level = snakeLevel;
}
