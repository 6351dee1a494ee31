/*
 * Pins down how steering input becomes a direction: x to the right, y up, and length one at full
 * push. FloatingStick turns a press and its drag into such a vector, StickMath does the same for
 * keys and gamepad axes and picks between the sources, and DesktopInput adds the rule for an open
 * menu. The tests call these directly with numbers, so no window or device is needed.
 */
using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Input;

namespace Talvorin.Tests.Desktop;

public class StickTests
{
    /// <summary>
    /// Equal to RadiusFor(720), so the drags below are those of a 720-pixel-high window.
    /// </summary>
    private const float Radius = 70f;

    [Fact]
    public void Drag_offset_over_the_radius_with_y_up_the_screen()
    {
        var stick = new FloatingStick();
        Assert.Equal(Vector2.Zero, stick.Value(Radius));

        // The press point becomes the origin, so a press without a move steers nowhere.
        stick.Press(new Vector2(300, 400));
        Assert.Equal(Vector2.Zero, stick.Value(Radius));
        stick.Move(new Vector2(335, 400));
        Assert.Equal(new Vector2(0.5f, 0), stick.Value(Radius));
        // Screen y grows downwards: 365 - 400 = -35, which over the radius of 70 and flipped gives
        // +0.5.
        stick.Move(new Vector2(300, 365));
        Assert.Equal(new Vector2(0, 0.5f), stick.Value(Radius));

        stick.Release();
        Assert.False(stick.Held);
        Assert.Equal(Vector2.Zero, stick.Value(Radius));
    }

    [Fact]
    public void Far_drags_clamp_to_length_one_and_the_knob_stays_on_the_ring()
    {
        var stick = new FloatingStick();
        stick.Press(new Vector2(100, 100));
        // The offset (300, 400) is 500 long, far past the radius, so only its direction is left:
        // (0.6, -0.8) once y is flipped.
        stick.Move(new Vector2(100 + 300, 100 + 400));
        var v = stick.Value(Radius);
        Assert.Equal(1f, v.Length(), 0.0001f);
        Assert.Equal(0.6f, v.X, 0.0001f);
        Assert.Equal(-0.8f, v.Y, 0.0001f);
        Assert.Equal(Radius, (stick.Knob(Radius) - stick.Origin).Length(), 0.001f);
    }

    [Fact]
    public void Radius_scales_with_window_height()
    {
        Assert.Equal(70f, FloatingStick.RadiusFor(720));
        Assert.Equal(105f, FloatingStick.RadiusFor(1080));
    }

    [Fact]
    public void Keys_combine_and_diagonals_are_normalised()
    {
        Assert.Equal(Vector2.Zero, StickMath.FromKeys(false, false, false, false));
        Assert.Equal(new Vector2(0, 1), StickMath.FromKeys(true, false, false, false));
        Assert.Equal(new Vector2(-1, 0), StickMath.FromKeys(false, false, true, false));
        // Opposite keys cancel; the arguments run up, down, left, right.
        Assert.Equal(Vector2.Zero, StickMath.FromKeys(true, true, false, false));
        var diagonal = StickMath.FromKeys(true, false, false, true);
        Assert.Equal(1f, diagonal.Length(), 0.0001f);
        Assert.True(diagonal.X > 0 && diagonal.Y > 0);
    }

    [Fact]
    public void Gamepad_has_a_deadzone_and_its_down_axis_is_flipped()
    {
        Assert.Equal(Vector2.Zero, StickMath.FromGamepad(0.1f, -0.1f));
        Assert.Equal(new Vector2(0, 1), StickMath.FromGamepad(0, -1f));
        Assert.Equal(new Vector2(1, 0), StickMath.FromGamepad(1f, 0));
        // Just past the deadzone the output starts near zero: 0.2 in must give less than 0.1 out,
        // so the avatar does not jump into motion.
        var justPast = StickMath.FromGamepad(0.2f, 0);
        Assert.True(justPast.X is > 0 and < 0.1f);
        Assert.Equal(1f, StickMath.FromGamepad(1f, 1f).Length(), 0.0001f);
    }

    [Fact]
    public void A_drag_beats_keys_which_beat_the_gamepad()
    {
        var drag = new Vector2(0.3f, 0.3f);
        var keys = new Vector2(1, 0);
        var pad = new Vector2(0, -1);
        Assert.Equal(drag, StickMath.Choose(true, drag, keys, pad));
        // A held drag resting at its origin still wins with zero; the keys must not take over
        // while the pointer is down.
        Assert.Equal(Vector2.Zero, StickMath.Choose(true, Vector2.Zero, keys, pad));
        // Once the drag is not held its value is ignored, even when it is not zero.
        Assert.Equal(keys, StickMath.Choose(false, drag, keys, pad));
        Assert.Equal(pad, StickMath.Choose(false, drag, Vector2.Zero, pad));
    }
}

public class MenuStickTests
{
    /// <summary>
    /// The three sources point different ways, so the result shows which one was chosen.
    /// </summary>
    private static readonly Vector2 Drag = new(0.5f, 0f);
    private static readonly Vector2 Keys = new(0f, 1f);
    private static readonly Vector2 Pad = new(-1f, 0f);

    public static TheoryData<bool, bool, Vector2> Cases => new()
    {
        { false, false, Keys }, // in play the keys steer before a pad
        { false, true, Drag },
        { true, false, Vector2.Zero }, // a menu has the focus: the keys and pads move it, not the avatar
        { true, true, Drag }, // a drag on the view still steers
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhileAMenuHasTheFocusOnlyADragSteers(bool menuHasFocus, bool dragHeld, Vector2 expected)
    {
        Assert.Equal(expected, Talvorin.Desktop.Input.DesktopInput.StickFor(menuHasFocus, dragHeld, Drag, Keys, Pad));
    }

    [Theory]
    [InlineData(0f, 0.9f, "Up")]
    [InlineData(0f, -0.9f, "Down")]
    [InlineData(-0.9f, 0f, "Left")]
    [InlineData(0.3f, 0.3f, "None")]
    public void AStickPushedFarMovesAMenusFocus(float x, float y, string direction)
    {
        // Positive y is up here too, and a half-hearted push such as (0.3, 0.3) must not move the
        // focus.
        Assert.Equal(direction, Talvorin.Desktop.Input.DesktopInput.Flicked(new Vector2(x, y)).ToString());
    }
}
