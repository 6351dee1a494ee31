namespace Talvorin.Platform;

/// <summary>The on-screen stick as the game reads it: horizontal and vertical values, each in [−1, 1].</summary>
public sealed class Joystick : Component
{
    public float Horizontal => Scene?.Engine.Input.Horizontal ?? 0f;

    public float Vertical => Scene?.Engine.Input.Vertical ?? 0f;
}
