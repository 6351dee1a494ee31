/*
 * Checks what each guidance arrow picks as its goal, when it shows and which way it points, plus
 * the steering hint and the level-start analytics. Tests of the full game seed the save through a
 * callback, so the stored progress is there when the arrows start, then find the arrow in the
 * built scene and step the engine. Others build a bare scene with HeadlessGame and fill the
 * components' fields by hand. Saves and analytics are reached through shared Get accessors, so a
 * game must have been started before a test touches them.
 */
using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Guidance;

public class ArrowTests
{
    /// <summary>
    /// The search starts at index 2: with nothing done the goal is already 2, and finishing 0 and 1
    /// changes nothing. With 2, 3 and 4 done it moves on to 5. The two rows that differ only in
    /// phase, 5 and 6, pin the point where the arrow begins to show; the goal is chosen either way.
    /// </summary>
    public static TheoryData<int[], int, int, bool> GoalCases => new()
    {
        // targets done, farm tutorial phase, the goal chosen (-1 none), shown
        { [], 0, 2, false },
        { [], 6, 2, true },
        { [0, 1], 7, 2, true },
        { [2, 3, 4], 6, 5, true },
        { [2, 3, 4], 5, 5, false },
        { [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], 7, -1, false },
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void TheGoalArrowLeadsToTheFirstTargetFromTheThirdNotDoneAndShowsOnlyPastTheEarlyPhases(int[] done, int phase, int goal, bool shown)
    {
        using var game = new TutorialGame(s =>
        {
            foreach (var i in done) s.SetInt(Keys.With(Keys.Target_done, i), 1);
            s.SetInt(Keys.TutorStep, phase);
        }, TestTuning.Value);
        // No step runs before the checks, so the goal and the visibility must both be settled by
        // the time the game has started.
        var arrow = game.Scene.FindFirst<ArrowCanGoToTarget>(includeInactive: true)!;
        var targets = game.Farm.Economy.Targets.Target;
        Assert.Equal(goal, arrow.Target == null ? -1 : targets.IndexOf(arrow.Target));
        Assert.Equal(shown, arrow.IsShown);
    }

    [Fact]
    public void TheGoalArrowKeepsItsGoalWhenEveryTargetIsDoneAndMovesOnWhenOneIsReached()
    {
        using var game = new TutorialGame(s => s.SetInt(Keys.TutorStep, 6), TestTuning.Value);
        var arrow = game.Scene.FindFirst<ArrowCanGoToTarget>(includeInactive: true)!;
        var targets = game.Farm.Economy.Targets.Target;
        Saves.Get.AddInt(Keys.With(Keys.Target_done, 2), 1);
        arrow.SetTarget();
        Assert.Equal(3, targets.IndexOf(arrow.Target!));
        // Finishing everything from 3 on leaves no candidate, and SetTarget then keeps the goal it
        // had. Starting with them all done is different: there is no earlier goal to keep, so
        // Target is null, the -1 row of GoalCases.
        for (var i = 3; i < targets.Count; i++) Saves.Get.AddInt(Keys.With(Keys.Target_done, i), 1);
        arrow.SetTarget();
        Assert.Equal(3, targets.IndexOf(arrow.Target!));
    }

    [Fact]
    public void TheMustGoArrowShowsWhenAPadPointsItAndHidesWhenTheSnakeReachesThePlace()
    {
        using var game = new TutorialGame(tuning: TestTuning.Value);
        var arrow = game.Farm.Economy.MustGoArrow;
        var target = game.Farm.Economy.Targets.Target[1];
        Assert.False(arrow.IsShown);
        arrow.SetTarget(target);
        game.Session.Engine.Step(2);
        Assert.True(arrow.IsShown);
        // It rides with the head and points at the place.
        Assert.Equal(game.Farm.Head.Transform.Position.X, arrow.Transform.Position.X, 3);
        // Height is dropped because only the heading on the ground counts. A dot product above
        // 0.99 allows about 8 degrees of error.
        var toward = Vector3.Normalize((target.Transform.Position - arrow.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toward) > 0.99f);

        // The head is put back on the place before every step, so movement during a step cannot
        // carry it off before the arrival is noticed.
        for (var i = 0; i < 5; i++)
        {
            game.Farm.Head.Transform.Position = target.Transform.Position;
            game.Session.Engine.Step();
        }
        Assert.False(arrow.IsShown);
        // Arriving only hides the arrow; the target stays assigned.
        Assert.Same(target, arrow.Target);
    }

    [Fact]
    public void TheTutorialArrowRidesWithTheFarmerOnceHeIsTheAvatar()
    {
        using var game = new TutorialGame();
        game.Farm.AvatarSwitch.Switch();
        game.Session.Engine.Step(3);
        // Read after the steps, so that farmer and arrow are compared at the same moment. Height
        // is left out of the comparison.
        var farmer = game.Farm.Farmer.Root.Transform.Position;
        Assert.Equal(farmer.X, game.Arrow.Transform.Position.X, 3);
        Assert.Equal(farmer.Z, game.Arrow.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void TheExitArrowPointsAtTheArenasExitAndHasNoGoalOnTheFarm(int location, bool hasGoal)
    {
        using var game = new TutorialGame(s =>
        {
            s.SetInt(Keys.CurrentLocationNumber, location);
            for (var arena = 0; arena < StoredRanges.ArenaCount; arena++) s.SetInt(Keys.With(Keys.ArenaSold, arena), 2);
            s.SetInt(Keys.With(Keys.TutorShowed, 0), StoredRanges.TutorStepDone);
        }, TestTuning.Value);
        var arrow = game.Scene.FindFirst<ArrowExitFromArena>(includeInactive: true);
        // On the farm this passes both when the scene has no such arrow and when it has one
        // without a goal.
        Assert.Equal(hasGoal, arrow?.Goal != null);
        // Location 0 has no goal to compare with an arena exit, so the rest applies to the arena
        // rows only.
        if (!hasGoal) return;
        Assert.Same(game.Session.World!.Arena!.Exit.GameObject, arrow!.Goal);
        game.Session.Engine.Step(2);
        var toward = Vector3.Normalize((arrow.Goal!.Transform.Position - arrow.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toward) > 0.99f);
    }

    [Fact]
    public void AnExitArrowOnTheFarmHasNoGoalEvenWithExitsGiven()
    {
        ArrowExitFromArena arrow = null!;
        var game = HeadlessGame.Start(s =>
        {
            var head = s.CreateObject("Head").AddComponent<SnakeHead>();
            var exit = s.CreateObject("Exit");
            arrow = s.CreateObject("Arrow").AddComponent<ArrowExitFromArena>(a =>
            {
                // The fields are filled inside the AddComponent callback. An exit is supplied, so
                // a null goal cannot be put down to missing wiring.
                a._snakeHead = head;
                a._portal_1 = exit;
            });
        });
        Assert.Null(arrow.Goal);
    }

    /// <summary>
    /// Phases 3 and 4 share a pad. Phases 6 and 7 both have no goal but differ in effect: 6 hides
    /// the arrow's look and opens a popup, while 7 touches neither.
    /// </summary>
    public static TheoryData<int, int, string?> PhaseCases => new()
    {
        // "tutor_step", snake level, what the older arrow points at and shows
        { 0, 0, "CavemanPortal" },
        { 2, 0, "Exit" },
        { 3, 0, "ChickenPad" },
        { 4, 0, "ChickenPad" },
        { 5, 0, "LevelPad" },
        { 6, 1, null },
        { 7, 0, null },
    };

    [Theory]
    [MemberData(nameof(PhaseCases))]
    public void TheOlderArrowPointsByItsPhase(int phase, int level, string? goal)
    {
        TutorArrow arrow = null!;
        GameObject[] popups = [];
        var game = HeadlessGame.Start(s =>
        {
            var head = s.CreateObject("Head").AddComponent<SnakeHead>();
            var look = s.CreateObject("Look");
            // Array positions are not phase numbers: the names skip 1 and 3, so popups[4] is the
            // object wired to _popup_6.
            popups = [s.CreateObject("Popup0"), s.CreateObject("Popup2"), s.CreateObject("Popup4"), s.CreateObject("Popup5"), s.CreateObject("Popup6")];
            // All start inactive, so one found active at the end was opened by the arrow.
            foreach (var p in popups) p.SetActive(false);
            arrow = s.CreateObject("TutorArrow").AddComponent<TutorArrow>(a =>
            {
                a._snakeHead = head;
                a._arrow = look;
                a._cavemanPortal = s.CreateObject("CavemanPortal");
                a._exitFromArenaButton = s.CreateObject("Exit");
                a._buyChickeButton = s.CreateObject("ChickenPad").AddComponent<Talvorin.Farms.BuyFarmButton>();
                a._upgradeSnakeButton = s.CreateObject("LevelPad").AddComponent<Talvorin.Farms.UpgradeSnakeButton>();
                a._popup_0 = popups[0];
                a._popup_2 = popups[1];
                a._popup_4 = popups[2];
                a._popup_5 = popups[3];
                a._popup_6 = popups[4];
            });
        }, new HeadlessOptions
        {
            Stored = s =>
            {
                s.AddInt(Keys.TutorStep, phase);
                s.AddInt(Keys.SnakeLevel, level);
            },
            Wiring = WiringMode.Off,
        });
        // Goals are compared by object name, so the names given to CreateObject above must match
        // the strings in PhaseCases.
        Assert.Equal(goal, arrow.Goal?.Name);
        // Past the last phase the arrow keeps the look the scene gave it.
        if (phase <= 6) Assert.Equal(goal != null, arrow._arrow!.ActiveSelf);
        Assert.Equal(phase == 6, popups[4].ActiveSelf);
    }

    [Fact]
    public void TheSteeringHintComesUpFourSecondsIntoTheFirstStepAndGoesWhenThePlayerSteers()
    {
        using var game = new TutorialGame();
        var panel = game.Scene.FindFirst<InstructionPanel>(includeInactive: true)!;
        // 150 and 210 steps bracket the four seconds: the hint must still be absent at the first
        // count and present by the second.
        game.Session.Engine.Step(150);
        Assert.False(panel.HintShown);
        game.Session.Engine.Step(60);
        Assert.True(panel.HintShown);
        game.Session.LiveInput.Stick = new Vector2(0, 1);
        // The stick is only a value until the engine runs, so the hint needs steps to react to it.
        game.Session.Engine.Step(2);
        Assert.False(panel.HintShown);
    }

    [Fact]
    public void TheLevelLoadersLevelStartReachesAnalytics()
    {
        var game = HeadlessGame.Start(s =>
        {
            var level = s.CreateObject("Level0").AddComponent<Level>();
            // Both entries are the same Level object.
            s.CreateObject("LevelLoader").AddComponent<LevelLoader>(l => l._levels = [level, level]);
        });
        game.Frames(1);
        // Contains is used because other events may be recorded during startup; only the presence
        // of these two matters.
        Assert.Contains(GAInstance.Get.Recent, e => e.Kind == AnalyticsEventKind.Progression && e.Status == ProgressionStatus.Start && e.Id == "level_002");
        Assert.Contains(GAInstance.Get.Recent, e => e.Kind == AnalyticsEventKind.Design && e.Id == "LevelStart_002");
    }
}
