/*
 * Drives the keyboard focus of a headless game by pressing keys and checks which button is shown
 * as focused and which buttons report a click. Panel builds the shared scene and returns the game
 * with a list that the click handlers append to, so a test can tell moving the focus from pressing
 * a button. The same buttons are used out in play and inside a FocusPanel, because the focus
 * starts differently in each. The slider tests build their own slider.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

/// <summary>The keyboard and pad focus on ordinary HUD buttons, found without any registration.</summary>
public class UiFocusTests
{
    /// <summary>A panel of three buttons in a row, as any new panel builds them, and a lone button far below.</summary>
    private static (HeadlessGame Game, List<string> Clicked) Panel(bool asPanel = false)
    {
        var clicked = new List<string>();
        var game = HeadlessGame.Start(scene =>
        {
            var panel = scene.CreateObject("SeedChooser");
            panel.AddComponent<Image>(i => i.Size = new Vector2(600, 120));
            if (asPanel) panel.AddComponent<FocusPanel>();
            // The loop variables are new on each pass, so every handler adds its own button's
            // name.
            foreach (var (name, x) in new[] { ("Carrot", -200f), ("Wheat", 0f), ("Pumpkin", 200f) })
            {
                panel.CreateChild(name).AddComponent<Button>(b =>
                {
                    b.Offset = new Vector2(x, 0);
                    b.Size = new Vector2(160, 80);
                }).Clicked += () => clicked.Add(name);
            }
            // Lies exactly where Wheat does but is inactive, so a search that forgot to skip
            // inactive buttons could pick it.
            var hidden = panel.CreateChild("Hidden").AddComponent<Button>(b => b.Offset = new Vector2(0, 0));
            hidden.GameObject.SetActive(false);
            scene.CreateObject("Far").AddComponent<Button>(b =>
            {
                b.Anchor = new Vector2(0, 1);
                b.Pivot = new Vector2(0, 1);
            }).Clicked += () => clicked.Add("Far");
        });
        return (game, clicked);
    }

    /// <summary>
    /// Null means that no focus is shown.
    /// </summary>
    private static string? Focused(HeadlessGame game) => UiFocus.Of(game.Scene).Shown?.Name;

    [Fact]
    public void EnterShowsTheFocusOnTheButtonNearestTheMiddleWithoutPressingIt()
    {
        var (game, clicked) = Panel();
        Assert.False(UiFocus.Of(game.Scene).TakesDirections);
        game.Press(GameKey.Enter);
        // Wheat sits at offset 0, in the middle. This first press only shows the focus, so the
        // click list has to stay empty.
        Assert.Equal("Wheat", Focused(game));
        Assert.Empty(clicked);
        Assert.True(UiFocus.Of(game.Scene).TakesDirections);
    }

    [Theory]
    [InlineData(new[] { GameKey.Right }, "Pumpkin")]
    [InlineData(new[] { GameKey.Left }, "Carrot")]
    [InlineData(new[] { GameKey.Left, GameKey.Left }, "Carrot")] // nothing further that way: it stays
    [InlineData(new[] { GameKey.Right, GameKey.Left, GameKey.Left }, "Carrot")]
    [InlineData(new[] { GameKey.Left, GameKey.Down }, "Far")]
    [InlineData(new[] { GameKey.Down }, "Wheat")] // "Far" lies off in the corner, not below
    public void TheDirectionsMoveToTheNearestButtonThatWayAndEnterPressesIt(GameKey[] moves, string pressed)
    {
        var (game, clicked) = Panel();
        game.Press(GameKey.Enter);
        // Every route starts from Wheat: Right, Left, Left goes to Pumpkin, back to Wheat and on
        // to Carrot.
        foreach (var move in moves) game.Press(move);
        // Space presses a focused button just as Enter does, though it cannot bring the focus up
        // in the first place.
        game.Press(GameKey.Space);
        Assert.Equal([pressed], clicked);
        Assert.False(UiFocus.Of(game.Scene).TakesDirections, "a press out in play lets the focus go, and the keys steer again");
    }

    [Theory]
    [InlineData(GameKey.Space)]
    [InlineData(GameKey.Down)]
    public void OutInPlayOnlyEnterShowsTheFocus(GameKey key)
    {
        var (game, _) = Panel();
        game.Press(key);
        Assert.Null(Focused(game));
    }

    [Fact]
    public void InAnOpenPanelTheFocusKeepsToItAndEscapeGoesBack()
    {
        // Inside a panel a direction key is enough to show the focus, and it starts on the first
        // button instead of the middle one.
        var (game, clicked) = Panel(asPanel: true);
        var backs = 0;
        game.Scene.Find("SeedChooser")!.GetComponent<FocusPanel>()!.Back += () => backs++;
        game.Press(GameKey.Down);
        Assert.Equal("Carrot", Focused(game)); // the panel's first button
        game.Press(GameKey.Down);
        Assert.Equal("Carrot", Focused(game)); // "Far" lies outside the panel
        // Escape raises Back once and drops the focus without clicking the button that had it.
        game.Press(GameKey.Escape);
        Assert.Equal(1, backs);
        Assert.Null(Focused(game));
        Assert.Empty(clicked);
    }

    [Fact]
    public void AFocusedButtonThatHidesPassesTheFocusToWhatStandsWhereItWas()
    {
        var (game, clicked) = Panel();
        game.Press(GameKey.Enter);
        var wheat = game.Scene.FindByPath("SeedChooser/Wheat")!;
        var hidden = game.Scene.FindByPath("SeedChooser/Hidden")!;
        // The swap happens between key presses, so the focus has to move over to Hidden by itself.
        // If it were simply lost, the next Enter would only show it again and nothing would be
        // clicked.
        wheat.SetActive(false);
        hidden.SetActive(true);
        hidden.GetComponent<Button>()!.Clicked += () => clicked.Add("Hidden");
        game.Press(GameKey.Enter);
        Assert.Equal(["Hidden"], clicked);
    }

    [Fact]
    public void ASliderTakesLeftAndRightAndEnterCyclesIt()
    {
        Slider? slider = null;
        var changes = new List<int>();
        var game = HeadlessGame.Start(scene =>
        {
            var panel = scene.CreateObject("Options");
            panel.AddComponent<FocusPanel>();
            slider = panel.AddComponent<Slider>(s =>
            {
                s.Min = 0;
                s.Max = 20;
                s.Step = 10;
                s.Value = 10;
            });
            // Subscribed after the starting value is set, so the list holds only changes made by
            // the keys.
            slider.Changed += changes.Add;
        });
        // Puts the focus on the slider and leaves its value at 10.
        game.Press(GameKey.Down);
        game.Press(GameKey.Right);
        game.Press(GameKey.Right); // already at the top: no change
        game.Press(GameKey.Enter); // from the top back to the bottom
        game.Press(GameKey.Left); // already at the bottom
        // The value goes 10, 20, 20, 0, 0; only the two real changes are reported.
        Assert.Equal([20, 0], changes);
        Assert.Equal(0, slider!.Value);
    }

    [Theory]
    [InlineData(0f, 75)]
    [InlineData(1f, 125)]
    [InlineData(0.5f, 100)]
    [InlineData(0.54f, 100)] // the nearest step
    [InlineData(0.56f, 105)]
    [InlineData(-3f, 75)]
    [InlineData(7f, 125)]
    public void APointerOnASliderStandsForTheNearestStepUnderIt(float share, int value)
    {
        // The range is 50 wide: a share of 0.54 is 102, nearest to 100, and 0.56 is 103, nearest
        // to 105. Shares beyond 0 and 1 are held at the ends.
        var slider = new Slider { Min = 75, Max = 125, Step = 5 };
        Assert.Equal(value, slider.ValueAt(share));
    }
}
