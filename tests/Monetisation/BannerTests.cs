/*
 * Checks when the banner ad goes up, that the HUD makes room for it, and where the marker for a
 * goal out of view is drawn. Game(done) starts a TutorialGame with that many steps already done,
 * which decides whether the banner comes up by itself. The HUD test passes the banner's height to
 * a SceneCollector as its bottom inset, and the marker test needs only a camera view and a usable
 * rectangle.
 */
using System.Numerics;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Overlays;
using Talvorin.Desktop.Rendering;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Guidance;
using Talvorin.World.Guidance;

namespace Talvorin.Tests.Monetisation;

public class BannerTests
{
    private static TutorialGame Game(int done) => new(s => TutorialGame.Done(s, done));

    private static ADSShower Shower(TutorialGame game) => game.Scene.Find("ADSShower")!.GetComponent<ADSShower>()!;

    [Fact]
    public void TheBannerStaysDownWhileTheTutorialTeachesAndGoesUpOnceItIsDone()
    {
        // One step short of the end still counts as teaching. The block disposes this game before
        // the next one is started.
        using (var teaching = Game(TutorialBuilder.StepCount - 1))
        {
            teaching.Session.Engine.Step(5);
            Assert.False(Shower(teaching).IsBannerOn);
        }
        using var done = Game(TutorialBuilder.StepCount);
        done.Session.Engine.Step(5);
        Assert.True(Shower(done).IsBannerOn);
        Assert.True(Shower(done).Service!.BannerShown);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    public void NothingOfTheHudLiesUnderTheBanner(int width, int height)
    {
        // The tutorial's instruction line stands lowest on the HUD; the testers' toggle puts the banner up with it.
        using var game = Game(1);
        game.Session.Engine.Step(2);
        Shower(game).ShowBanner();
        game.Session.Engine.Step(2);
        // Makes sure the instruction line is really showing; without it the test could pass with
        // the lowest text missing.
        Assert.NotEqual("", game.Scene.FindFirst<Talvorin.Guidance.InstructionPanel>(true)!.Instruction);
        var banner = AdOverlay.BannerPixels(game.Scene, width, height);
        Assert.True(banner > 0f);
        var collector = new SceneCollector { HudBottomInset = banner };
        collector.Collect(game.Scene, width, height);
        var shown = 0;
        for (var i = 0; i < collector.Widgets.Count; i++)
        {
            var item = collector.Widgets[i];
            // Hidden widgets and those without area cannot be covered. The count after the loop
            // guards against a pass in which nearly all were skipped.
            if (!item.Widget.Visible || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            shown++;
            Assert.True(item.Rect.Y + item.Rect.Height <= height - banner + 0.5f,
                $"{item.Widget.Name} reaches {item.Rect.Y + item.Rect.Height:0} under the banner at {height - banner:0}");
        }
        Assert.True(shown > 3);
    }

    [Fact]
    public void AGoalOffTheScreenGetsAMarkerOnTheEdgeTowardItAndOneInViewNone()
    {
        var view = ViewProjection.LookAt(new Vector3(0, 19, -19), Vector3.Zero, 60f, 1280f / 720f);
        var usable = new ScreenRect(30, 100, 1220, 580);

        // The camera looks straight at the origin, so that goal is in the middle of the view and
        // needs no marker.
        Assert.False(GuideMarkers.EdgePoint(view, Vector3.Zero, 1280, 720, usable, out _, out _));

        Assert.True(GuideMarkers.EdgePoint(view, new Vector3(-200, 0, 0), 1280, 720, usable, out var left, out var way));
        Assert.Equal(usable.X, left.X, 1);
        Assert.True(way.X < 0);

        // Behind the camera: the marker still says which way to turn.
        Assert.True(GuideMarkers.EdgePoint(view, new Vector3(150, 0, -200), 1280, 720, usable, out var behind, out var back));
        Assert.True(back.X > 0);
        // A plain perspective divide mirrors points behind the camera. This goal lies to the
        // right, so its marker must be right of the usable centre, x = 30 + 1220 / 2 = 640.
        Assert.True(behind.X > usable.Centre.X);
    }
}
