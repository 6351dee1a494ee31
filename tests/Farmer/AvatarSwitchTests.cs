/*
 * Checks the swap between the snake and the farmer on a fixture built with the switch. Three
 * things have to change together: which root object is active, what the button offers, and whose
 * head target the camera target sits on. The avatar put away must keep its place until it is
 * called back. Swap hides the two ways of asking, key and button, so both run the same route there
 * and back.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.Tests.Farmer;

public class AvatarSwitchTests
{
    [Fact]
    public void TheSnakeIsInPlayAtStartAndTheButtonOffersTheFarmer()
    {
        var f = new FarmerFixture(withSwitch: true);

        Assert.True(f.Snake.ActiveSelf);
        Assert.False(f.Farmer.Root.ActiveSelf);
        Assert.False(f.Switch!.IsFarmer);
        Assert.Equal("Farmer", f.Switch._button!.Text);
        Assert.Same(f.Farmer.Mover, f.CameraTarget._farmer);
        Assert.True(Vector3.Distance(f.SnakeHeadTarget.Position, f.CameraTarget.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData("tab")]
    [InlineData("button")]
    public void SwitchingPutsOneAvatarAwayWhereItStoodAndBringsTheOtherBackWhereItWasLeft(string how)
    {
        var f = new FarmerFixture(withSwitch: true);
        var snakeLeftAt = f.Snake.Transform.Position;

        Swap(f, how);
        Assert.True(f.Farmer.Root.ActiveSelf);
        Assert.False(f.Snake.ActiveSelf);
        Assert.Equal("Snake", f.Switch!._button!.Text);
        // Fifty steps of 0.02 s walk the farmer for a second, so the place he leaves differs from
        // the one he started at, and a return to the start would fail the last check.
        f.Steps(50, new Vector2(0f, 1f));
        f.Steps(1); // the camera target takes its place before the step moves the avatar
        var farmerLeftAt = f.Body.Position;
        Assert.True(Vector3.Distance(f.Farmer.HeadTarget.Position, f.CameraTarget.Transform.Position) < 1e-4f, "the camera follows the farmer");

        Swap(f, how);
        Assert.False(f.Farmer.Root.ActiveSelf);
        Assert.True(f.Snake.ActiveSelf);
        Assert.Equal(snakeLeftAt, f.Snake.Transform.Position);
        f.Steps(50, new Vector2(1f, 0f)); // the stick moves nobody but the snake now
        Assert.Equal(farmerLeftAt, f.Body.Position);
        Assert.True(Vector3.Distance(f.SnakeHeadTarget.Position, f.CameraTarget.Transform.Position) < 1e-4f, "the camera follows the snake");

        Swap(f, how);
        Assert.True(f.Farmer.Root.ActiveSelf);
        Assert.True(Vector3.Distance(farmerLeftAt, f.Body.Position) < 0.01f, $"the farmer came back at {f.Body.Position}, left at {farmerLeftAt}");
    }

    private static void Swap(FarmerFixture f, string how)
    {
        // The button path runs a step of its own after the click, because callers check the
        // outcome without stepping first.
        if (how == "tab") f.Press(GameKey.Tab);
        else
        {
            f.Switch!._button!.Click();
            f.Steps(1);
        }
    }
}
