/*
 * Checks the paired On and Off buttons of the sound, music and vibration switches against the
 * stored values. Each test builds a SettingsFixture, finds the buttons by joining the switch's
 * name with "OnButton" or "OffButton", and compares their state with Switches or Saves. A button
 * shows the present state, so tapping On turns the switch off and tapping Off turns it on again.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class SwitchButtonTests
{
    /// <summary>
    /// Pairs each save key with the prefix of its button names; tests that never touch the store
    /// use SwitchName instead.
    /// </summary>
    public static TheoryData<string, string> Switch => new()
    {
        { LiteralKeys.Sound, "Sound" },
        { LiteralKeys.Music, "Music" },
        { LiteralKeys.Vibro, "Vibro" },
    };

    public static TheoryData<string> SwitchName => new() { "Sound", "Music", "Vibro" };

    [Theory]
    [MemberData(nameof(Switch))]
    public void ANewPlayersSwitchIsOnWithItsOffButtonHidden(string key, string name)
    {
        var game = new SettingsFixture();
        Assert.True(Switches.IsOn(key));
        Assert.False(game.Object(name + "OffButton").ActiveSelf);
        Assert.True(game.Object(name + "OnButton").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(SwitchName))]
    public void EachSwitchSaysOnOrOffBesidesItsColour(string name)
    {
        var game = new SettingsFixture();
        var on = game.Object(name + "OnButton").GetComponent<Button>()!;
        var off = game.Object(name + "OffButton").GetComponent<Button>()!;
        var caption = name == "Vibro" ? "Screen\nshake" : name; // the vibration shakes the view on a desktop
        Assert.Equal(caption + "\nON", on.Text);
        Assert.Equal(caption + "\nOFF", off.Text);
        Assert.NotEqual(on.Color, off.Color);
    }

    [Theory]
    [MemberData(nameof(Switch))]
    public void TappingOnThenOffStoresTheSwitchAndShowsTheRightButton(string key, string name)
    {
        var game = new SettingsFixture();

        // The On button has to be tapped first, because a new player's Off button is hidden until
        // the switch is off.
        game.Tap(name + "OnButton");
        Assert.Equal(0, Saves.Get.GetInt(key));
        Assert.True(game.Object(name + "OffButton").ActiveSelf);

        game.Tap(name + "OffButton");
        Assert.Equal(1, Saves.Get.GetInt(key));
        Assert.False(game.Object(name + "OffButton").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Switch))]
    public void ASwitchStoredOffShowsItsOffButtonWhenTheSceneLoads(string key, string name)
    {
        // The 0 is put in the saves before the scene is built, so the button state comes from
        // loading and not from a tap.
        var game = new SettingsFixture(saves => saves.AddInt(key, 0));
        Assert.True(game.Object(name + "OffButton").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(SwitchName))]
    public void TheOffButtonLiesOverItsOnButton(string name)
    {
        var game = new SettingsFixture();
        var on = game.Object(name + "OnButton").Transform;
        var off = game.Object(name + "OffButton").Transform;
        Assert.Same(on.Parent, off.Parent);
        Assert.True(IndexOf(off) > IndexOf(on), "drawn later, so over it and first to take a tap");
        // Equal offsets under the same parent put one button on the other, which is why the
        // sibling order above decides which is seen and tapped.
        Assert.Equal(on.GameObject.GetComponent<Button>()!.Offset, off.GameObject.GetComponent<Button>()!.Offset);
    }

    /// <summary>
    /// Finds the child's place among its siblings by walking them in order; a higher index is drawn
    /// later. The parent must not be null.
    /// </summary>
    private static int IndexOf(Transform child)
    {
        var parent = child.Parent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == child) return i;
        }
        return -1;
    }
}
