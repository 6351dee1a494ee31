using System.Numerics;
using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Input;

/// <summary>
/// Reads the stick from the pointer drag, the direction keys or any connected gamepad, and the game's keys.
/// While a menu of the game has the focus, the direction keys, the d-pad and a flick of a left stick move the
/// focus (as <see cref="GameKey.Up"/> ...) instead of steering. Pad buttons: A is Enter, B is Escape (back),
/// X the farmer's other look (Q), Y the avatar switch (Tab), Back the settings menu, Start the pause menu, the right stick
/// pressed in the developer key (F9).
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>How many gamepads are read: every one the window library can tell apart.</summary>
    public const int MaxGamepads = 4;

    /// <summary>How far a stick must be pushed to move a menu's focus one step.</summary>
    public const float StickFlick = 0.6f;

    private Direction _stickHeld;

    public FloatingStick Drag { get; } = new();

    /// <summary>The four ways of moving a focus, as bits.</summary>
    [Flags]
    internal enum Direction
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 4,
        Right = 8,
    }

    public static Vector2 KeysStick() => StickMath.FromKeys(
        Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up) || PadDown(GamepadButton.LeftFaceUp),
        Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down) || PadDown(GamepadButton.LeftFaceDown),
        Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left) || PadDown(GamepadButton.LeftFaceLeft),
        Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right) || PadDown(GamepadButton.LeftFaceRight));

    /// <summary>The left stick pushed furthest among the connected gamepads.</summary>
    public static Vector2 PadStick()
    {
        var best = Vector2.Zero;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var v = StickMath.FromGamepad(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (v.LengthSquared() > best.LengthSquared()) best = v;
        }
        return best;
    }

    /// <summary>
    /// The stick the game steers by: while a menu has the focus only a drag on the view steers (the keys and
    /// pads move the focus); otherwise a drag, else the keys, else a pad.
    /// </summary>
    public static Vector2 StickFor(bool menuHasFocus, bool dragHeld, Vector2 drag, Vector2 keys, Vector2 pad) =>
        menuHasFocus ? (dragHeld ? drag : Vector2.Zero) : StickMath.Choose(dragHeld, drag, keys, pad);

    public Vector2 ReadStick(float screenHeight, bool menuHasFocus) =>
        StickFor(menuHasFocus, Drag.Held, Drag.Value(FloatingStick.RadiusFor(screenHeight)), KeysStick(), PadStick());

    /// <summary>This frame's steps of a menu's focus: key presses (and their repeats), d-pad presses and stick flicks.</summary>
    public Direction ReadDirections()
    {
        var pressed = Direction.None;
        if (KeyOrRepeat(KeyboardKey.W) || KeyOrRepeat(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp)) pressed |= Direction.Up;
        if (KeyOrRepeat(KeyboardKey.S) || KeyOrRepeat(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown)) pressed |= Direction.Down;
        if (KeyOrRepeat(KeyboardKey.A) || KeyOrRepeat(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft)) pressed |= Direction.Left;
        if (KeyOrRepeat(KeyboardKey.D) || KeyOrRepeat(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight)) pressed |= Direction.Right;
        var held = Flicked(PadStick());
        pressed |= held & ~_stickHeld; // a flick counts once, until the stick comes back
        _stickHeld = held;
        return pressed;
    }

    /// <summary>Which ways a stick is pushed past <see cref="StickFlick"/> (y up).</summary>
    internal static Direction Flicked(Vector2 stick)
    {
        var d = Direction.None;
        if (stick.Y > StickFlick) d |= Direction.Up;
        if (stick.Y < -StickFlick) d |= Direction.Down;
        if (stick.X < -StickFlick) d |= Direction.Left;
        if (stick.X > StickFlick) d |= Direction.Right;
        return d;
    }

    /// <summary>Passes a menu's focus steps on to the game.</summary>
    public static void Send(Direction directions, LiveInput live)
    {
        if ((directions & Direction.Up) != 0) live.Press(GameKey.Up);
        if ((directions & Direction.Down) != 0) live.Press(GameKey.Down);
        if ((directions & Direction.Left) != 0) live.Press(GameKey.Left);
        if ((directions & Direction.Right) != 0) live.Press(GameKey.Right);
    }

    /// <summary>Passes this frame's presses of the game's own keys on.</summary>
    public static void ReadKeys(LiveInput live)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || PadPressed(GamepadButton.RightFaceUp)) live.Press(GameKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Q) || PadPressed(GamepadButton.RightFaceLeft)) live.Press(GameKey.Q);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) live.Press(GameKey.Space);
        if (ConfirmPressed()) live.Press(GameKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) live.Press(GameKey.Digit1);
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) live.Press(GameKey.Digit2);
        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3)) live.Press(GameKey.Digit3);
        if (Raylib.IsKeyPressed(KeyboardKey.O) || PadPressed(GamepadButton.MiddleLeft)) live.Press(GameKey.Settings);
        if (Raylib.IsKeyPressed(KeyboardKey.F9) || PadPressed(GamepadButton.RightThumb)) live.Press(GameKey.Developer);
    }

    /// <summary>Enter (either one) or a gamepad's A.</summary>
    public static bool ConfirmPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || PadPressed(GamepadButton.RightFaceDown);

    public static bool EscapePressed() => Raylib.IsKeyPressed(KeyboardKey.Escape);

    /// <summary>A gamepad's B: back out of a menu.</summary>
    public static bool PadBackPressed() => PadPressed(GamepadButton.RightFaceRight);

    /// <summary>A gamepad's Start: the pause menu.</summary>
    public static bool PadStartPressed() => PadPressed(GamepadButton.MiddleRight);

    private static bool KeyOrRepeat(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>Whether <paramref name="button"/> went down this frame on any connected gamepad.</summary>
    public static bool PadPressed(GamepadButton button)
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, button)) return true;
        }
        return false;
    }

    private static bool PadDown(GamepadButton button)
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, button)) return true;
        }
        return false;
    }
}
