namespace Talvorin.World;

/// <summary>The physics layers the world's colliders sit on.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Wall = 9;
    public const int SnakeHead = 10;
    public const int SnakeBody = 11;
    public const int Prop = 12;
}
