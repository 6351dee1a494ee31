/*
 * Runs small headless scenes to check what game code relies on: the order of lifecycle hooks, the
 * fixed-step clock, delayed destruction, pause and reload, then parenting and rotations, and
 * drawing between steps. A test builds its scene in HeadlessGame.Start, gives its recorders a
 * shared list, ticks the engine and compares the list, often clearing it first so that only the
 * hooks of interest remain. The tick length matters: 0.02 s gives one fixed step, while a first
 * tick of 1/60 s gives none.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoadRunsEveryCreatedHookBeforeAnyEnabledHookAndFirstFramesBeforeTheFirstStep()
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            s.CreateObject("a").AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "a"; });
            s.CreateObject("b").AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "b"; });
        }).Engine;
        Assert.Equal(["a:created", "b:created", "a:enabled", "b:enabled"], log);

        log.Clear();
        engine.Tick(0.02f); // exactly one fixed step, then the frame
        Assert.Equal(["a:first", "b:first", "a:fixed", "b:fixed", "a:frame", "b:frame"], log);
    }

    [Fact]
    public void FixedStepsFollowTheFrameClockAtFiftyPerSecond()
    {
        var engine = HeadlessGame.Start(_ => { }).Engine;
        // Sixty frames of 1/60 s make one second, which holds fifty steps of 0.02 s. The fiftieth
        // step falls due only on the last frame, so a clock that lost a little to rounding would
        // stop at 49.
        for (var i = 0; i < 60; i++) engine.Tick(HeadlessGame.Frame);
        Assert.Equal(50, engine.Time.FixedStepCount);
        Assert.Equal(60, engine.Time.FrameCount);
        Assert.Equal(1.0, engine.Time.Time, 6);
    }

    [Fact]
    public void DeactivatingAndReactivatingAParentDisablesAndReenablesItsChildrenOnce()
    {
        var log = new List<string>();
        GameObject? parent = null;
        var engine = HeadlessGame.Start(s =>
        {
            parent = s.CreateObject("parent");
            parent.CreateChild("child").AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "c"; });
        }).Engine;
        // This tick gets the first-frame hook out of the way, so that the cleared log holds only
        // what the two SetActive calls cause.
        engine.Tick(HeadlessGame.Frame);
        log.Clear();

        parent!.SetActive(false);
        engine.Tick(0.02f);
        parent.SetActive(true);
        // The enabled hook is in the log without another tick, so SetActive ran it at once. The
        // tick in between added neither a fixed nor a frame hook, because the child sleeps with
        // its parent.
        Assert.Equal(["c:disabled", "c:enabled"], log);
    }

    [Fact]
    public void AnObjectFirstActivatedLaterIsCreatedThenAndStartsBeforeItsFirstStep()
    {
        var log = new List<string>();
        GameObject? sleeper = null;
        var engine = HeadlessGame.Start(s =>
        {
            sleeper = s.CreateObject("sleeper");
            // Put to sleep before the recorder is added, so that not even the created hook runs
            // while the scene loads.
            sleeper.SetActive(false);
            sleeper.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "s"; });
        }).Engine;
        engine.Tick(0.02f);
        Assert.Empty(log);

        sleeper!.SetActive(true);
        engine.Tick(0.02f);
        Assert.Equal(["s:created", "s:enabled", "s:first", "s:fixed", "s:frame"], log);
    }

    [Fact]
    public void DestroyRunsAtTheEndOfTheFrameAndCanWait()
    {
        var log = new List<string>();
        GameObject? now = null, later = null;
        var engine = HeadlessGame.Start(s =>
        {
            now = s.CreateObject("now");
            now.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "n"; });
            later = s.CreateObject("later");
            // With no log this recorder stays silent, and the list shows the hooks of the other
            // object alone.
            later.AddComponent<HookRecorder>(r => { r.Log = null; });
        }).Engine;
        engine.Tick(HeadlessGame.Frame);
        log.Clear();

        engine.Scene.Destroy(now!);
        engine.Scene.Destroy(later!, 0.5f);
        Assert.False(now!.IsDestroyed);
        // Two ticks make 0.033 s, past the 0.02 s of the first step, so this frame holds a fixed
        // step as well. Both hooks still reach the object, since it is only marked until the frame
        // ends.
        engine.Tick(HeadlessGame.Frame);
        Assert.True(now.IsDestroyed);
        Assert.Equal(["n:fixed", "n:frame", "n:disabled", "n:destroyed"], log); // after the frame's hooks

        // The delay began after the first tick, so the object is due at 1/60 + 0.5 s, which is the
        // 31st tick. Here 30 have run; the three that follow pass the mark with room for rounding.
        for (var i = 0; i < 28; i++) engine.Tick(HeadlessGame.Frame);
        Assert.False(later!.IsDestroyed);
        for (var i = 0; i < 3; i++) engine.Tick(HeadlessGame.Frame);
        Assert.True(later.IsDestroyed);
        Assert.DoesNotContain(later, engine.Scene.Objects);
    }

    /// <summary>On its first fixed step, destroys what it is given: objects at once, later or twice, and a component.</summary>
    private sealed class Reaper : Behaviour
    {
        /// <summary>
        /// Handled in list order; an object may stand here more than once, with different delays.
        /// </summary>
        public readonly List<(GameObject Target, float Delay)> Objects = new();
        public Component? Part;

        protected internal override void OnFixedStep()
        {
            // The count still reads 0 while the hooks of the first step run and goes up
            // afterwards, so the requests are made once.
            if (Time.FixedStepCount != 0) return;
            foreach (var (target, delay) in Objects) Destroy(target, delay);
            if (Part != null) Destroy(Part);
        }
    }

    [Fact]
    public void ManyDestroysInOneStepEachHappenOnceInDueOrderAndLeaveNothingBehind()
    {
        var log = new List<string>();
        GameObject? a = null, b = null, c = null;
        HookRecorder? gonePart = null;
        var engine = HeadlessGame.Start(s =>
        {
            // Created first, so its step hook runs before those of the others. Only then can it
            // remove the part before that part's own hook in the same pass.
            var reaper = s.CreateObject("reaper").AddComponent<Reaper>();
            a = s.CreateObject("a");
            a.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "a"; });
            b = s.CreateObject("b");
            b.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "b"; });
            c = s.CreateObject("c");
            gonePart = c.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "c-part"; });
            c.AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "c"; });
            // Due order is a, then c at 0.05 s, then b: both of b's requests fall after c's, so
            // the order holds whichever of them counts. The repeated requests for a and b must not
            // log a second destruction.
            reaper.Objects.AddRange([(a, 0f), (a, 0f), (b, 0.1f), (c, 0.05f), (b, 0.06f)]);
            reaper.Part = gonePart;
        }).Engine;
        var behaviours = engine.Scene.BehaviourCount;
        var objects = engine.Scene.Objects.Count;
        // Twelve ticks are 0.2 s. The requests are made in the second tick, so the longest delay,
        // 0.1 s, runs out well within that.
        for (var i = 0; i < 12; i++) engine.Tick(HeadlessGame.Frame);

        // The component goes at once: its own hook later in the same pass does not run.
        Assert.DoesNotContain("c-part:fixed", log);
        // The frame hook belongs to the first tick, which was too short for a fixed step. The
        // reaper's step comes in the second tick, and the part is disabled and destroyed there.
        Assert.Equal(["c-part:created", "c-part:enabled", "c-part:first", "c-part:frame", "c-part:disabled", "c-part:destroyed"], log.Where(l => l.StartsWith("c-part:")));
        Assert.Equal(["a:destroyed", "c:destroyed", "b:destroyed"], log.Where(l => l.EndsWith(":destroyed") && !l.StartsWith("c-part")));
        Assert.All([a!, b!, c!], o => Assert.True(o.IsDestroyed));
        // The four are the recorders of a and b and the two on c; the reaper stays.
        Assert.Equal(behaviours - 4, engine.Scene.BehaviourCount);
        Assert.Equal(objects - 3, engine.Scene.Objects.Count);
        Assert.DoesNotContain(engine.Scene.Objects, o => o.IsDestroyed);
    }

    [Fact]
    public void PauseAndQuitReachEveryRunningBehaviourAndPauseHoldsTheClock()
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s => s.CreateObject("a").AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "a"; })).Engine;
        engine.Tick(HeadlessGame.Frame);
        log.Clear();

        engine.SetPaused(true);
        // A full second would bring fifty steps if the clock ran. The tick before the pause was
        // too short for one, so the count must still be 0.
        engine.Tick(1f);
        engine.SetPaused(false);
        engine.Quit();
        Assert.Equal(["a:pause", "a:resume", "a:quit"], log);
        Assert.Equal(0, engine.Time.FixedStepCount);
    }

    [Fact]
    public void ReloadRebuildsEveryObjectFromTheSceneData()
    {
        var builds = 0;
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            // Counting the builds labels the recorders a1 and a2, which tells the old scene's
            // hooks from the new one's in the same log.
            builds++;
            s.CreateObject("a").AddComponent<HookRecorder>(r => { r.Log = log; r.Label = "a" + builds; });
        }).Engine;
        var first = engine.Scene.Find("a")!;
        // Moved off its built place, so that a reload which kept the old pose would show.
        first.Transform.Position = new Vector3(5, 0, 0);
        engine.Tick(HeadlessGame.Frame);
        log.Clear();

        engine.RequestReload();
        engine.Tick(HeadlessGame.Frame);
        Assert.Equal(2, builds);
        Assert.True(first.IsDestroyed);
        var second = engine.Scene.Find("a")!;
        Assert.NotSame(first, second);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        // The reload waits for the end of the frame, then the old scene goes and the new one wakes.
        Assert.Equal(["a1:fixed", "a1:frame", "a1:disabled", "a1:destroyed", "a2:created", "a2:enabled"], log);
    }
}

public class TransformTests
{
    [Fact]
    public void ReparentingKeepsTheWorldPoseByDefault()
    {
        var engine = HeadlessGame.Start(_ => { }).Engine;
        var parent = engine.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.Scene.CreateObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        AssertNear(Vector3.One, child.Transform.LossyScale);
        // The child stands (0, 0, 5) from its parent. Turned back by the parent's 90 degrees that
        // is (-5, 0, 0), and divided by its scale of 2 it is -2.5.
        AssertNear(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition);

        // Without keeping the world pose the local numbers stay, and with no parent they become
        // the world position.
        child.Transform.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(-2.5f, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]     // north
    [InlineData(90f, 1f, 0f, 0f)]    // a positive turn swings forward toward east
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void YawTurnsForwardClockwiseSeenFromAbove(float yaw, float x, float y, float z)
    {
        var engine = HeadlessGame.Start(_ => { }).Engine;
        var o = engine.Scene.CreateObject("o");
        o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        AssertNear(new Vector3(x, y, z), o.Transform.Forward);
        // LookRotation is checked as the inverse: it must turn north onto the direction that the
        // yaw gave.
        AssertNear(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(new Vector3(x, y, z))));
    }

    [Fact]
    public void EulerAnglesRoundTrip()
    {
        var q = MathUtil.Euler(20, 130, -10);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // The rotations are compared, not the angles, because different triples of angles can
        // describe the same turn.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class InterpolationTests
{
    private sealed class Stepper : Behaviour
    {
        protected internal override void OnFixedStep() => Transform.LocalPosition += new Vector3(1, 0, 0);
    }

    [Fact]
    public void MotionMadeInFixedStepsIsDrawnBetweenTheStepsPoses()
    {
        GameObject? mover = null;
        var engine = HeadlessGame.Start(s =>
        {
            mover = s.CreateObject("mover");
            mover.Transform.Interpolate = true;
            mover.AddComponent<Stepper>();
        }).Engine;
        engine.Tick(0.02f);  // one step: x = 1, nothing left over
        engine.Tick(0.03f);  // one more step (x = 2) and half a step left over
        // The two ticks make 0.05 s: two steps of 0.02 s and 0.01 s left over, half a step.
        Assert.Equal(0.5f, engine.Time.FixedAlpha, 4);
        // Halfway between x = 1 and x = 2, the poses of the last two steps; Position itself stays
        // at 2.
        Assert.Equal(1.5f, mover!.Transform.DrawPosition(engine.Time.FixedAlpha).X, 4);
        Assert.Equal(2f, mover.Transform.Position.X);

        mover.Transform.Position = new Vector3(10, 0, 0); // moved outside a step: drawn where it is
        Assert.Equal(10f, mover.Transform.DrawPosition(engine.Time.FixedAlpha).X);
    }
}
