namespace Talvorin.Snake;

/// <summary>The range of the stored snake level.</summary>
public static class SnakeLevels
{
    /// <summary>The highest level a store may hold; a larger stored number is brought down to it.</summary>
    public const int Max = 10;
}
