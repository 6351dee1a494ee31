/*
 * Checks how the engine runs work later: named delayed calls, repeating calls and routines that
 * wait, and then the ranges and repeatability of GameRandom. The scheduling tests get an engine
 * and a Caller from Start, schedule something on the Caller, and drive time by calling Tick with a
 * fixed frame length. Caller records what ran in its Calls list, and the tests compare that list,
 * so order matters as much as presence.
 */
using System.Collections;
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

public class SchedulingTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<string> Calls = new();
        public double? SawAt;

        /// <summary>
        /// Found by its name as a string, although private, so renaming it breaks the tests that
        /// pass "Ring". The time in the entry shows the frame in which the call ran.
        /// </summary>
        private void Ring() => Calls.Add($"ring@{Time.Time:0.000}");

        private void Tick() => Calls.Add("tick");

        public void Later(string name, float delay) => Invoke(name, delay);

        public void Every(string name, float delay, float rate) => InvokeRepeating(name, delay, rate);

        /// <summary>
        /// Goes through three kinds of wait in turn: a time span, the next fixed step, and a nested
        /// routine that must finish before "done" is added.
        /// </summary>
        public IEnumerator WaitThenMark(float seconds)
        {
            Calls.Add("start");
            yield return new WaitSeconds(seconds);
            SawAt = Time.Time;
            Calls.Add("after-wait");
            yield return WaitForFixedStep.Instance;
            Calls.Add($"after-fixed@{Time.FixedStepCount}");
            yield return Inner();
            Calls.Add("done");
        }

        private IEnumerator Inner()
        {
            Calls.Add("inner");
            yield return null;
            Calls.Add("inner-next-frame");
        }
    }

    /// <summary>
    /// The scene callback runs inside HeadlessGame.Start, so caller is set by the time the tuple is
    /// returned.
    /// </summary>
    private static (Platform.Engine, Caller) Start()
    {
        Caller? caller = null;
        var engine = HeadlessGame.Start(s => caller = s.CreateObject("caller").AddComponent<Caller>()).Engine;
        return (engine, caller!);
    }

    [Fact]
    public void ADelayedCallRunsOnceAtTheFirstFrameItIsDueAndCanBeCancelledByName()
    {
        var (engine, caller) = Start();
        caller.Later("Ring", 0.1f);
        caller.Later("Tick", 0.1f);
        caller.CancelInvoke("Tick");
        Assert.True(caller.IsInvoking("Ring"));
        Assert.False(caller.IsInvoking("Tick"));

        // Thirty frames are half a second, well past the 0.1 s delay, so a second call would show
        // up in the list.
        for (var i = 0; i < 30; i++) engine.Tick(HeadlessGame.Frame);
        Assert.Equal(["ring@0.100"], caller.Calls);
        Assert.False(caller.IsInvoking("Ring"));
    }

    [Fact]
    public void ARepeatingCallRepeatsAtItsRateUntilCancelled()
    {
        var (engine, caller) = Start();
        caller.Every("Tick", 0f, 0.25f);
        for (var i = 0; i < 60; i++) engine.Tick(HeadlessGame.Frame); // one second: due at 0, .25, .5, .75, 1
        Assert.Equal(5, caller.Calls.Count);
        // Without a name it cancels whatever is pending on the object; another second of frames
        // then adds nothing to the five calls.
        caller.CancelInvoke();
        for (var i = 0; i < 60; i++) engine.Tick(HeadlessGame.Frame);
        Assert.Equal(5, caller.Calls.Count);
    }

    [Fact]
    public void ADelayedCallToAMissingMethodSaysWhichOne()
    {
        var (_, caller) = Start();
        // The name is looked up when the call is scheduled, so the error comes at once and not a
        // second later.
        var e = Assert.Throws<MissingMethodException>(() => caller.Later("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void ARoutineRunsToItsFirstWaitAtOnceThenResumesAfterEachWait()
    {
        var (engine, caller) = Start();
        caller.StartRoutine(caller.WaitThenMark(0.5f));
        Assert.Equal(["start"], caller.Calls);

        while (caller.SawAt == null) engine.Tick(HeadlessGame.Frame);
        // The wait ends at the first frame at or after 0.5 s, so it may be up to one frame late;
        // 1e-6 allows for rounding.
        Assert.InRange(caller.SawAt.Value, 0.5, 0.5 + HeadlessGame.Frame + 1e-6);

        // The routine is now waiting for a fixed step, so the next one, this count plus one, must
        // be the step it records.
        var stepsBefore = engine.Time.FixedStepCount;
        for (var i = 0; i < 10; i++) engine.Tick(HeadlessGame.Frame);
        Assert.Equal(["start", "after-wait", $"after-fixed@{stepsBefore + 1}", "inner", "inner-next-frame", "done"], caller.Calls);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        var (engine, caller) = Start();
        caller.StartRoutine(caller.WaitThenMark(0.1f));
        caller.GameObject.SetActive(false);
        // Switching the object on again does not revive the routine. Thirty frames outlast its 0.1
        // s wait, so a surviving one would have added "after-wait".
        caller.GameObject.SetActive(true);
        for (var i = 0; i < 30; i++) engine.Tick(HeadlessGame.Frame);
        Assert.Equal(["start"], caller.Calls);
    }
}

/// <summary>
/// The seeds are fixed, so these tests give the same result on each run despite drawing random
/// numbers.
/// </summary>
public class GameRandomTests
{
    [Fact]
    public void IntegerRangesNeverReachTheirUpperBoundAndCoverTheRest()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(random.Range(0, 4));
        Assert.Equal([0, 1, 2, 3], seen.Order());
        // An empty range returns its bound instead of failing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void FloatRangesAreClosedAndStayInside()
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 2000; i++) Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
        Assert.Equal(1f, random.Range(1f, 1f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // Stored as an array because it is compared twice; a lazy sequence would draw twenty
        // further numbers from a the second time.
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }
}
