/*
 * Checks how the settings menu slides open and shut, how its buttons are layered, what retry does
 * and when the frame rate is capped. The tests tap buttons on a SettingsFixture and let engine
 * time run, then compare each button's vertical offset, read by OffsetY, with its row.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class SettingsMenuTests
{
    /// <summary>
    /// Row counts from the gear in units of RowSpacing. The on and off buttons of a switch share a
    /// row, because one lies over the other.
    /// </summary>
    private static readonly (string Name, int Row)[] MenuButtons =
    [
        ("VibroOnButton", 1), ("VibroOffButton", 1), ("SoundOnButton", 2), ("SoundOffButton", 2),
        ("MusicOnButton", 3), ("MusicOffButton", 3), ("RetryButton", 4),
    ];

    [Fact]
    public void OpeningAndClosingTwiceSlidesEveryButtonOutAndBackAndMovesTheDeveloperPanel()
    {
        var game = new SettingsFixture();
        // The second round shows that closing restores the starting state and that offsets do not
        // add up.
        for (var round = 0; round < 2; round++)
        {
            game.Tap("SettingsButton");
            game.Seconds(SettingsButton.SlideSeconds + 0.05f);
            Assert.True(game.Rig.SettingsButton.IsOpen);
            foreach (var (name, row) in MenuButtons) Assert.Equal(row * SettingsButton.RowSpacing, OffsetY(game, name), 3);
            Assert.Equal(SettingsButton.DebugPanelShown, game.DebugPanel.Transform.Position);

            game.Tap("SettingsButton");
            game.Seconds(SettingsButton.SlideSeconds + 0.05f);
            Assert.False(game.Rig.SettingsButton.IsOpen);
            foreach (var (name, _) in MenuButtons) Assert.Equal(0f, OffsetY(game, name), 3);
            Assert.Equal(SettingsButton.DebugPanelHidden, game.DebugPanel.Transform.Position);
        }
    }

    [Fact]
    public void ClosingHalfwayThroughOpeningSlidesBackFromWhereTheButtonsAre()
    {
        var game = new SettingsFixture();
        game.Tap("SettingsButton");
        game.Frames(6);
        var halfway = OffsetY(game, "RetryButton");
        // Six frames are 0.1 s, and the bounds show that the button has left its start and not yet
        // reached row 4.
        Assert.InRange(halfway, 1f, 4 * SettingsButton.RowSpacing - 1f);

        game.Tap("SettingsButton");
        game.Frames(1);
        // A slide that began from the fully open place would still be above halfway after one
        // frame.
        Assert.True(OffsetY(game, "RetryButton") < halfway);
        game.Seconds(SettingsButton.SlideSeconds + 0.05f);
        Assert.Equal(0f, OffsetY(game, "RetryButton"), 3);
    }

    [Fact]
    public void RetryRaisesTheLoadingScreenAndLoadsTheSceneAgain()
    {
        var game = new SettingsFixture();
        game.Tap("RetryButton");
        // The screen is up as soon as the button is tapped, while the load waits for the next
        // frame and brings a scene whose screen is hidden.
        Assert.True(game.Object("LoadingScreen").ActiveSelf);

        game.Frames(1);
        Assert.Equal(2, game.Engine.LoadCount);
        Assert.False(game.Object("LoadingScreen").ActiveSelf);
    }

    [Fact]
    public void TheGearButtonIsDrawnOverTheButtonsStackedBehindIt()
    {
        var game = new SettingsFixture();
        var menu = game.Object("SettingsMenu").Transform;
        // Later children are drawn over earlier ones, so the gear has to be the last child.
        Assert.Equal("SettingsButton", menu.GetChild(menu.ChildCount - 1).GameObject.Name);
        foreach (var (name, _) in MenuButtons) Assert.Same(menu, game.Object(name).Transform.Parent);
    }

    [Fact]
    public void TheFrameRateIsCappedAt60FromTheFirstFrame()
    {
        var game = new SettingsFixture();
        Assert.Equal(0, FrameRateCap.TargetFrameRate); // a session leaves the choice to the host until asked
        game.Frames(1);
        Assert.Equal(60, FrameRateCap.TargetFrameRate);
    }

    private static float OffsetY(SettingsFixture game, string name) => game.Object(name).GetComponent<Widget>()!.Offset.Y;
}
