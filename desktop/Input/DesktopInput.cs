using System.Numerics;
using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Input;

/// <summary>Reads the stick from the pointer drag, the direction keys or a gamepad, and the game's keys.</summary>
internal sealed class DesktopInput
{
    private const int Gamepad = 0;

    public FloatingStick Drag { get; } = new();

    public Vector2 ReadStick(float screenHeight)
    {
        var keys = StickMath.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right));
        var pad = Raylib.IsGamepadAvailable(Gamepad)
            ? StickMath.FromGamepad(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY))
            : Vector2.Zero;
        return StickMath.Choose(Drag.Held, Drag.Value(FloatingStick.RadiusFor(screenHeight)), keys, pad);
    }

    /// <summary>Passes this frame's presses of the game's own keys on.</summary>
    public static void ReadKeys(LiveInput live)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) live.Press(GameKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Q)) live.Press(GameKey.Q);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) live.Press(GameKey.Space);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || PadConfirmPressed()) live.Press(GameKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) live.Press(GameKey.Digit1);
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) live.Press(GameKey.Digit2);
        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3)) live.Press(GameKey.Digit3);
    }

    /// <summary>A gamepad's A answers what Enter answers.</summary>
    private static bool PadConfirmPressed() => Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown);

    public static bool EscapePressed() => Raylib.IsKeyPressed(KeyboardKey.Escape);

    public static bool MenuButtonPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || (Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.MiddleRight));
}
