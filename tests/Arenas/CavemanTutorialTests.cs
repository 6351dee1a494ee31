/*
 * Checks the first Caveman visit by killing humans directly through Die and reading the tutorial
 * panel, the exit, the saved step mark and the recent analytics events. ArenaFixture opens the
 * game at a location with optional saved values, and a first step settles the scene before
 * anything is read. The last test covers the events that a gate sends on the way in and out.
 */
using Talvorin.Arenas;
using Talvorin.Monetisation;
using Talvorin.Persistence;

namespace Talvorin.Tests.Arenas;

/// <summary>A new player's first visit to the Caveman arena: crush ten cavemen to open the way out.</summary>
public class CavemanTutorialTests
{
    /// <summary>
    /// The array is a snapshot, so the indexes stay put while humans die; reading the crowd again
    /// after each death would shift them.
    /// </summary>
    private static HumanDieAction[] Living(ArenaFixture game) =>
        game.World.Arena!.Crowd._human.Where(h => h != null && !h.IsDestroyed && h.ActiveSelf).Select(h => h.GetComponent<HumanDieAction>()!).ToArray();

    [Fact]
    public void TheTenthCavemanOpensTheWayOutCompletesTheStepAndTheEleventhChangesNothing()
    {
        using var game = new ArenaFixture(1);
        game.Steps(1);
        var arena = game.World.Arena!;
        var panel = arena.TutorPanel!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.False(arena.Exit.GameObject.ActiveSelf, "the way out is shut until the task is done");
        Assert.False(panel._tutorArrow!.GameObject.ActiveSelf);

        var humans = Living(game);
        // Ten deaths finish the task and an eleventh is needed to show that nothing fires twice.
        Assert.True(humans.Length >= 11);
        for (var i = 0; i < 9; i++) humans[i].Die();
        Assert.Equal("9/10", panel._cavemanCountText!.Text);
        Assert.False(arena.Exit.GameObject.ActiveSelf);

        humans[9].Die();
        Assert.Equal("10/10", panel._cavemanCountText.Text);
        Assert.True(arena.Exit.GameObject.ActiveSelf);
        Assert.True(panel._tutorArrow.GameObject.ActiveSelf);
        Assert.Same(arena.Exit.Transform, panel._tutorArrow.CurrentTarget);
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.TutorShowed, 0)));
        Assert.Single(GAInstance.Get.Recent, e => e.Id == "Tutor_Step_2" && e.Kind == AnalyticsEventKind.Progression);

        humans[10].Die();
        Assert.Equal("10/10", panel._cavemanCountText.Text);
        Assert.Single(GAInstance.Get.Recent, e => e.Id == "Tutor_Step_2" && e.Kind == AnalyticsEventKind.Progression);
    }

    [Theory]
    [InlineData(0, 12, true, false)] // the step is done: no panel, the way out open
    [InlineData(1, 12, false, true)]
    [InlineData(1, 6, true, true)] // too few cavemen to finish: the way out stays open
    public void ThePanelAndTheWayOutOnArrival(int stepMark, int cavemen, bool exitOpen, bool panelShown)
    {
        using var game = new ArenaFixture(1, s =>
        {
            // The parameter is turned around: 0 stores the mark 2, step done, and 1 stores 0, step
            // still open.
            s.SetInt(Keys.With(Keys.TutorShowed, 0), stepMark == 0 ? 2 : 0);
            s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), cavemen);
            // The last session is set to the fixture's start time, so no time away adds cavemen
            // and the count stays at 12 or 6.
            s.SetString(Keys.With(Keys.LastSession, 0), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
        });
        game.Steps(1);
        var arena = game.World.Arena!;
        Assert.Equal(exitOpen, arena.Exit.GameObject.ActiveSelf);
        Assert.Equal(panelShown, arena.TutorPanel!.GameObject.ActiveInHierarchy);
        // The tutorial panel and the kill counter take turns; exactly one of them is visible.
        Assert.Equal(!panelShown, arena.KillCounter._panels[0]!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, new[] { "Tutor_Step_1", "Open_arena_0" })] // into the Caveman arena
    [InlineData(1, new[] { "Tutor_Step_1", "Tutor_Step_3" })] // back out: no portal event
    public void AGateSendsItsTutorialAndPortalEvents(int location, string[] events)
    {
        using var game = new ArenaFixture(location, s => s.SetInt(Keys.With(Keys.TutorShowed, 0), 2));
        game.Steps(1);
        var gate = location == 0 ? game.World.FarmGates[0] : game.World.Arena!.Exit;
        // Events sent while the location loaded are dropped, so only those of the gate remain.
        GAInstance.Get.ClearRecent();
        // Sets the gate going without walking the snake onto it; the 70 steps give it time to
        // finish.
        gate._goUp = true;
        game.Steps(70);
        // The first load is the fixture's own, the second is the gate's.
        Assert.Equal(2, game.Engine.LoadCount);
        // Only the leading progression events are compared, in order and as many as the row lists.
        Assert.Equal(events, GAInstance.Get.Recent.Where(e => e.Kind == AnalyticsEventKind.Progression).Select(e => e.Id).Take(events.Length));
    }
}
