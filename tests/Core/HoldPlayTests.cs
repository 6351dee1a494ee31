/*
 * Checks Scene.HoldPlay by comparing a counter and a button under the holding window with a pair
 * outside it. The outside counts and play times are noted before the hold, must read the same
 * after twenty held steps, and must move on once the window is deactivated.
 */
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

/// <summary>A window that holds play: only what lies under it runs, and everything else carries on from where it stood.</summary>
public class HoldPlayTests
{
    private sealed class Counter : Behaviour
    {
        public int FixedSteps;
        public int Frames;
        public int Rings;

        protected internal override void OnFixedStep() => FixedSteps++;

        protected internal override void OnFrame() => Frames++;

        private void Ring() => Rings++;

        /// <summary>
        /// Invoke finds Ring by its name, so the delay runs on the scene's play time and can be
        /// held with it.
        /// </summary>
        public void RingLater(float delay) => Invoke(nameof(Ring), delay);
    }

    [Fact]
    public void WhileHeldOnlyTheHoldersOwnBehavioursAndButtonsAnswerAndPlayTimeStandsStill()
    {
        Counter? outside = null, inside = null;
        Button? outsideButton = null, insideButton = null;
        GameObject? window = null;
        var game = HeadlessGame.Start(s =>
        {
            outside = s.CreateObject("Play").AddComponent<Counter>();
            outsideButton = s.CreateObject("HudButton").AddComponent<Button>();
            window = s.CreateObject("Window");
            inside = window.CreateChild("Ok").AddComponent<Counter>();
            insideButton = window.Transform.Find("Ok")!.GameObject.AddComponent<Button>();
        });
        var taps = new List<string>();
        outsideButton!.Clicked += () => taps.Add("hud");
        insideButton!.Clicked += () => taps.Add("ok");
        game.Steps(5);
        outside!.RingLater(0.1f);
        var before = (outside.FixedSteps, outside.Frames, game.Engine.Time.Time, game.Engine.Time.FixedTime);

        game.Scene.HoldPlay(window!);
        Assert.True(game.Scene.IsPlayHeld);
        var steps = game.Engine.Time.FixedStepCount;
        game.Input.Tap(outsideButton);
        game.Input.Tap(insideButton);
        game.Steps(20);
        Assert.Equal(steps + 20, game.Engine.Time.FixedStepCount); // the steps are counted, so recordings keep their place
        Assert.Equal(before, (outside.FixedSteps, outside.Frames, game.Engine.Time.Time, game.Engine.Time.FixedTime));
        Assert.Equal(0, outside.Rings);
        Assert.Equal(["ok"], taps);
        // Five steps before the hold and twenty during it make 25.
        Assert.True(inside!.FixedSteps >= 25 && inside.Frames >= 25, "what lies under the window runs on");

        window!.SetActive(false);
        Assert.False(game.Scene.IsPlayHeld, "play goes on by itself once the window is shut");
        // Ten steps of 0.02 s give 0.2 s of play time, more than the 0.1 s the ring was asked to
        // wait, so it rings now, and once.
        game.Steps(10);
        Assert.Equal(before.FixedSteps + 10, outside.FixedSteps);
        Assert.Equal(1, outside.Rings);
    }
}
