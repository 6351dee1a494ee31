using System.Numerics;

namespace Talvorin.Desktop.Input;

/// <summary>
/// The floating on-screen stick: its centre is where the press started and its value is the drag
/// offset over the stick radius, clamped to length 1, with y pointing up the screen.
/// </summary>
internal sealed class FloatingStick
{
    /// <summary>Stick radius in pixels on a 720-pixel-high window; it scales with the window height.</summary>
    public const float ReferenceRadius = 70f;

    public bool Held { get; private set; }

    /// <summary>Where the press started, in pixels.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the pointer is now, in pixels.</summary>
    public Vector2 Pointer { get; private set; }

    public static float RadiusFor(float screenHeight) => ReferenceRadius * MathF.Max(screenHeight, 1f) / 720f;

    public void Press(Vector2 position)
    {
        Held = true;
        Origin = position;
        Pointer = position;
    }

    public void Move(Vector2 position)
    {
        if (Held) Pointer = position;
    }

    public void Release()
    {
        Held = false;
        Pointer = Origin;
    }

    /// <summary>The stick value (x right, y up), zero when not held.</summary>
    public Vector2 Value(float radius)
    {
        if (!Held || radius <= 0f) return Vector2.Zero;
        var offset = (Pointer - Origin) / radius;
        return StickMath.ClampLength(new Vector2(offset.X, -offset.Y));
    }

    /// <summary>Where the knob is drawn: the pointer, kept within the ring.</summary>
    public Vector2 Knob(float radius)
    {
        var v = Value(radius);
        return Origin + new Vector2(v.X, -v.Y) * radius;
    }
}

/// <summary>Combining the stick sources: a drag, else the keys, else a gamepad.</summary>
internal static class StickMath
{
    public const float GamepadDeadzone = 0.15f;

    public static Vector2 ClampLength(Vector2 v)
    {
        var len2 = v.LengthSquared();
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }

    /// <summary>Direction keys held, as a vector of length 0 or 1 (diagonals normalised).</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>
    /// A gamepad's raw stick axes (y down-positive) as a stick value (y up): a radial deadzone,
    /// rescaled so that movement starts at zero just past it, clamped to length 1.
    /// </summary>
    public static Vector2 FromGamepad(float axisX, float axisY, float deadzone = GamepadDeadzone)
    {
        var v = new Vector2(axisX, -axisY);
        var len = v.Length();
        if (len <= deadzone || len < 1e-6f) return Vector2.Zero;
        var scaled = MathF.Min((len - deadzone) / (1f - deadzone), 1f);
        return v / len * scaled;
    }

    public static Vector2 Choose(bool dragHeld, Vector2 drag, Vector2 keys, Vector2 gamepad)
    {
        if (dragHeld) return drag;
        if (keys != Vector2.Zero) return keys;
        return gamepad;
    }
}
