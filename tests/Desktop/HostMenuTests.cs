using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Overlays;

namespace Talvorin.Tests.Desktop;

/// <summary>The host's own pause menu by keys and pads, and the HUD's size option.</summary>
public class HostMenuTests
{
    [Theory]
    [InlineData(new int[0], "Resume")] // Enter straight away resumes
    [InlineData(new[] { 1 }, "Resume")] // the first step only shows the focus
    [InlineData(new[] { 1, 1 }, "Quit")]
    [InlineData(new[] { 1, 1, 1 }, "Quit")]
    [InlineData(new[] { 1, 1, -1 }, "Resume")]
    public void ThePauseMenusFocusMovesBetweenResumeAndQuit(int[] moves, string expected)
    {
        var chosen = Enum.Parse<PauseMenu.Choice>(expected);
        var menu = new PauseMenu();
        menu.SetOpen(true);
        foreach (var move in moves) menu.MoveFocus(move);
        Assert.Equal(chosen, menu.Confirm());
        menu.SetOpen(false);
        menu.SetOpen(true);
        Assert.Equal(PauseMenu.Choice.None, menu.Focused); // a menu opened again starts without a focus
    }

    [Theory]
    [InlineData(1920, 1080, 0.8f, 1.2f)] // a big window: the HUD follows the option
    [InlineData(1920, 1080, 1.25f, 1920f / WidgetLayout.ReferenceMinWidth)] // but never past what fits across
    [InlineData(1280, 720, 0.75f, 0.75f)]
    public void TheHudSizeOptionScalesTheHudWithinWhatTheWindowFits(int width, int height, float option, float scale)
    {
        var before = WidgetLayout.UiScale;
        try
        {
            WidgetLayout.UiScale = option;
            Assert.Equal(scale, WidgetLayout.ScreenScale(width, height), 3);
        }
        finally
        {
            WidgetLayout.UiScale = before;
        }
    }
}
