using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

/// <summary>Where world labels go on a 1280x720 screen with one HUD panel at the top (x 400..600, y 10..70).</summary>
public class WorldLabelLayoutTests
{
    private static WorldLabelLayout Over(int count, bool withPanel = true)
    {
        var widgets = new StructList<WidgetItem>();
        if (withPanel)
        {
            var panel = HeadlessGame.Start(s => s.CreateObject("panel").AddComponent<Image>(i => i.Color = new Rgba(0, 0, 0, 110))).Scene.Find("panel")!.GetComponent<Image>()!;
            widgets.Add(new WidgetItem(panel, new ScreenRect(400, 10, 200, 60), 1f));
        }
        var layout = new WorldLabelLayout();
        layout.Begin(widgets, count, 1280, 720);
        return layout;
    }

    [Theory]
    [InlineData(640, 300, 640, 300)] // clear of everything: where it is
    [InlineData(500, 60, 500, 82)] // under the panel, nearer its bottom: slides just below it
    [InlineData(500, 14, 500, 82)] // under the panel with no room above it: below
    [InlineData(1275, 300, 1230, 300)] // cut by the right edge: slides in
    [InlineData(640, 714, 640, 710)] // cut by the bottom edge: slides up
    public void ALabelSlidesInsideTheWindowAndClearOfTheHud(float x, float y, float expectedX, float expectedY)
    {
        var layout = Over(1);
        layout.Place(0, new Vector2(x, y), new Vector2(100, 20), settled: true);
        var rect = Assert.IsType<ScreenRect>(layout.PlacedAt(0));
        Assert.Equal(new Vector2(expectedX, expectedY), rect.Centre);
    }

    [Fact]
    public void ALabelMostlyOffTheWindowOrTooBigForItIsLeftOut()
    {
        var layout = Over(2);
        layout.Place(0, new Vector2(-10, 300), new Vector2(100, 20), settled: true);
        layout.Place(1, new Vector2(640, 300), new Vector2(2000, 20), settled: true);
        Assert.Null(layout.PlacedAt(0));
        Assert.Null(layout.PlacedAt(1));
    }

    [Fact]
    public void WhereTwoLabelsAtRestMeetTheNearerReadsAndALabelInMotionNeitherGivesWayNorHidesOthers()
    {
        var layout = Over(4, withPanel: false);
        layout.Place(3, new Vector2(640, 300), new Vector2(100, 20), settled: true); // nearest first
        layout.Place(2, new Vector2(660, 305), new Vector2(100, 20), settled: true);
        layout.Place(1, new Vector2(650, 300), new Vector2(60, 20), settled: false); // a reward rising over them
        layout.Place(0, new Vector2(900, 300), new Vector2(100, 20), settled: true);
        Assert.NotNull(layout.PlacedAt(3));
        Assert.Null(layout.PlacedAt(2));
        Assert.NotNull(layout.PlacedAt(1));
        Assert.NotNull(layout.PlacedAt(0));
    }
}
