/*
 * Steps a headless engine frame by frame and checks where tweens leave transforms, colours and
 * plain values, and on which frame. Most tests build a Stage, start a tween through a Transform or
 * the scene's TweenRunner, run a counted number of frames and then read both the target and the
 * tween's own flags. Starting a tween only registers it; the engine's ticks move it, so the frame
 * count before an assertion is part of what is being tested. Ends are mostly compared exactly,
 * values on the way with a tolerance. The ease tests at the bottom call Eases directly and need no
 * stage.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

public class TweenTests
{
    /// <summary>A scene with a root box, and a child under a turned, shifted and scaled parent, stepped in 1/60 s frames.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// The seed reaches the engine's options, so only tests about random shakes need to pass
        /// one.
        /// </summary>
        public Stage(int seed = 1)
        {
            // The callback fills Box and Child while the scene is being set up, so both are set by
            // the time the constructor returns, despite their null! initialisers.
            Engine = HeadlessGame.Start(s =>
            {
                Box = s.CreateObject("box").Transform;
                var parent = s.CreateObject("parent").Transform;
                // The shift, turn and scale make the child's local and world values differ, so a
                // tween that mixes up the two spaces ends in the wrong place.
                parent.LocalPosition = new Vector3(10, 0, -4);
                parent.LocalEulerAngles = new Vector3(0, 90, 0);
                parent.LocalScale = new Vector3(2);
                Child = s.CreateObject("child", parent).Transform;
            }, new HeadlessOptions { Seed = seed }).Engine;
        }

        public Platform.Engine Engine { get; }

        public Transform Box { get; private set; } = null!;

        public Transform Child { get; private set; } = null!;

        public TweenRunner Tweens => Engine.Scene.Tweens;

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++) Engine.Tick(HeadlessGame.Frame);
        }

        public void RunSeconds(float seconds) => Run(Frames(seconds));

        /// <summary>
        /// Rounds instead of truncating, so a product that lands a hair under a whole number does
        /// not lose a frame: 0.25 s gives 15 frames and 1.5 s gives 90.
        /// </summary>
        public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each component on
    /// its own.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- reaching the end ----

    [Theory]
    [InlineData("MoveTo", 1f)]
    [InlineData("MoveRelative", 0.5f)]
    [InlineData("MoveLocalTo", 0.5f)]
    [InlineData("MoveYTo", 2f)]
    [InlineData("MoveLocalZTo", 0.25f)]
    [InlineData("JumpTo", 0.5f)]
    [InlineData("JumpLocalTo", 1f)]
    [InlineData("ScaleTo", 0.25f)]
    [InlineData("ScaleUniform", 1.5f)]
    public void AVectorTweenLandsExactlyOnItsEndOnTheFrameItsDurationIsUp(string operation, float duration)
    {
        // Values such as 1.1 and 2.3 have no exact binary form. An end rebuilt as start plus
        // difference could therefore miss by a rounding step and fail the exact comparison at the
        // bottom.
        var stage = new Stage();
        var box = stage.Box;
        var child = stage.Child;
        box.LocalPosition = new Vector3(1.1f, 2.3f, -3.7f);
        box.LocalScale = new Vector3(0.3f, 0.7f, 1.9f);
        child.LocalPosition = new Vector3(0.4f, -0.2f, 0.9f);

        (Tween Tween, Func<Vector3> Read, Vector3 End) setup = operation switch
        {
            "MoveTo" => (box.MoveTo(new Vector3(4.2f, -1.3f, 7.9f), duration), () => box.Position, new Vector3(4.2f, -1.3f, 7.9f)),
            "MoveRelative" => (box.MoveTo(new Vector3(1, 0, -2), duration).SetRelative(), () => box.Position, new Vector3(1.1f, 2.3f, -3.7f) + new Vector3(1, 0, -2)),
            "MoveLocalTo" => (child.MoveLocalTo(new Vector3(-3.3f, 0.1f, 2.2f), duration), () => child.LocalPosition, new Vector3(-3.3f, 0.1f, 2.2f)),
            "MoveYTo" => (box.MoveYTo(-6.6f, duration), () => box.Position, new Vector3(1.1f, -6.6f, -3.7f)),
            "MoveLocalZTo" => (child.MoveLocalZTo(5.5f, duration), () => child.LocalPosition, new Vector3(0.4f, -0.2f, 5.5f)),
            "JumpTo" => (box.JumpTo(new Vector3(-2.5f, 0.3f, 8.1f), 3f, 2, duration), () => box.Position, new Vector3(-2.5f, 0.3f, 8.1f)),
            "JumpLocalTo" => (child.JumpLocalTo(Vector3.Zero, 10f, 1, duration), () => child.LocalPosition, Vector3.Zero),
            "ScaleTo" => (box.ScaleTo(new Vector3(0.02f, 3.3f, 1.1f), duration), () => box.LocalScale, new Vector3(0.02f, 3.3f, 1.1f)),
            "ScaleUniform" => (box.ScaleTo(1.25f * 0.3f, duration), () => box.LocalScale, new Vector3(1.25f * 0.3f)),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        // Stops one frame short, which is 59 frames for 1 s and 14 for 0.25 s, to prove that the
        // tween does not finish early.
        stage.Run(Stage.Frames(duration) - 1);
        Assert.False(setup.Tween.IsComplete);
        Assert.NotEqual(setup.End, setup.Read());

        // Sixty float steps of 1/60 s need not add up to exactly 1, yet the tween has to count as
        // finished on this very frame.
        stage.Run(1);
        Assert.True(setup.Tween.IsComplete);
        Assert.False(setup.Tween.IsActive);
        Assert.Equal(setup.End, setup.Read());
        // The runner must have let go of the tween by the end of the frame that completed it, not
        // one frame later.
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    /// <summary>
    /// Compares the forward direction and not the angles, so different angles that face the same
    /// way pass, and roll about that direction goes unchecked.
    /// </summary>
    [Theory]
    [InlineData("RotateTo")]
    [InlineData("RotateLocalTo")]
    [InlineData("LookAt")]
    public void ARotationTweenEndsFacingWhereItWasSent(string operation)
    {
        var stage = new Stage();
        var child = stage.Child;
        // In the world this is (12, 0, -6): scaled to (2, 0, 2), turned by 90° to (2, 0, -2), then
        // shifted by (10, 0, -4). The LookAt case takes its direction from that point, which stays
        // valid because only the rotation is tweened.
        child.LocalPosition = new Vector3(1, 0, 1);
        var look = new Vector3(3, 7, -20);
        (Tween Tween, Vector3 Facing) setup = operation switch
        {
            "RotateTo" => (child.RotateTo(Vector3.Zero, 1f), Vector3.UnitZ), // from the parent's +x
            "RotateLocalTo" => (child.RotateLocalTo(new Vector3(0, 90, 0), 1f), -Vector3.UnitZ), // on top of the parent's 90°
            "LookAt" => (child.LookAtTween(look, 1f), Vector3.Normalize(look - child.Position)),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        // Halfway the child must still face visibly elsewhere; otherwise a tween that snapped to
        // its end at once would pass.
        stage.Run(30);
        Assert.True(Vector3.Distance(setup.Facing, child.Forward) > 0.01f);
        stage.Run(30);
        Assert.True(setup.Tween.IsComplete);
        AssertNear(setup.Facing, child.Forward);
    }

    [Theory]
    [InlineData("Material")]
    [InlineData("WorldText")]
    [InlineData("Accessors")]
    public void AFadeChangesOnlyTheAlphaAndEndsOnIt(string kind)
    {
        var stage = new Stage();
        var material = new Material("glow", new Rgba(10, 200, 30));
        var text = stage.Box.GameObject.AddComponent<WorldText>(t => t.Color = new Rgba(10, 200, 30));
        // Both accessors capture this one local, so what the tween writes is what the test reads
        // back.
        var widgetColour = new Rgba(10, 200, 30);
        (Tween Tween, Func<Rgba> Read) setup = kind switch
        {
            "Material" => (stage.Tweens.Fade(material, 0f, 0.5f), () => material.Color),
            "WorldText" => (stage.Tweens.Fade(text, 0f, 0.5f), () => text.Color),
            "Accessors" => (stage.Tweens.Fade(() => widgetColour, c => widgetColour = c, 0f, 0.5f), () => widgetColour),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        stage.Run(15);
        var halfway = setup.Read();
        // Leaves out 0 and 255, so the alpha must be partway; the next check then takes that alpha
        // as given and compares the other three channels.
        Assert.InRange(halfway.A, (byte)1, (byte)254);
        Assert.Equal(new Rgba(10, 200, 30, halfway.A), halfway);
        stage.Run(15);
        Assert.True(setup.Tween.IsComplete);
        Assert.Equal(new Rgba(10, 200, 30, 0), setup.Read());
    }

    [Fact]
    public void AZeroLengthTweenReachesItsEndOnItsFirstUpdate()
    {
        var stage = new Stage();
        var completions = 0;
        // Starting the tween writes nothing even when its duration is zero, so the box is still at
        // the origin until the first frame runs.
        var tween = stage.Box.MoveTo(new Vector3(5, 6, 7), 0f).OnComplete(() => completions++);
        Assert.Equal(Vector3.Zero, stage.Box.Position);

        stage.Run(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(5, 6, 7), stage.Box.Position);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The refusal comes from the call that would create the tween, not from a later frame. Killing
    /// is still allowed on a template and finds 0, because the refused calls left nothing behind.
    /// </summary>
    [Fact]
    public void ATemplateCannotBeTweened()
    {
        var template = GameObject.CreateTemplate("pickup").Transform;
        Assert.Throws<InvalidOperationException>(() => template.MoveTo(Vector3.One, 1f));
        Assert.Throws<InvalidOperationException>(() => template.ShakeScale(1f, 1f));
        Assert.Equal(0, template.KillTweens());
    }

    // ---- timing ----

    [Theory]
    [InlineData(null, 0.75f)] // the default ease
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void HalfwayThroughItsDurationATweenIsWhereItsEaseSays(Ease? ease, float fraction)
    {
        // Thirty of sixty frames put the time at 0.5. InQuad gives 0.5² = 0.25, so X is 2;
        // OutCubic gives 1 - 0.5³ = 0.875, so X is 7.
        var stage = new Stage();
        var tween = stage.Box.MoveXTo(8f, 1f);
        // A null case sets no ease at all, which is what exposes the default: OutQuad, 1 - 0.5² =
        // 0.75, so X is 6.
        if (ease is { } e) tween.SetEase(e);
        Assert.Equal(ease ?? Ease.OutQuad, tween.Ease);

        stage.Run(30);
        Assert.Equal(8f * fraction, stage.Box.Position.X, 3);
    }

    [Fact]
    public void ADelayedTweenStartsFromWhereItsTargetIsWhenTheDelayEnds()
    {
        // Out and back, both made at once: the return leg waits two seconds and then starts from the far end.
        var stage = new Stage();
        var home = new Vector3(1, 0, 1);
        var away = new Vector3(9, 0, -3);
        stage.Box.Position = home;
        var outward = stage.Box.MoveTo(away, 1f);
        // The box stands at home when this is made. Had the tween taken its start value now, it
        // would run from home to home, and the box would jump back as soon as the delay ended.
        var back = stage.Box.MoveTo(home, 1f).SetDelay(2f);

        stage.RunSeconds(1f);
        Assert.True(outward.IsComplete);
        Assert.False(back.HasStarted);
        Assert.Equal(away, stage.Box.Position);

        // Frame 120 is where the delay ends. Summed float time may already be a sliver past two
        // seconds, hence the looser tolerance on the position, while the recorded start must match
        // exactly.
        stage.RunSeconds(1f);
        Assert.True(back.HasStarted);
        Assert.Equal(away, back.StartValue);
        AssertNear(away, stage.Box.Position, 1e-3f);

        stage.Run(59);
        Assert.False(back.IsComplete);
        stage.Run(1);
        Assert.True(back.IsComplete);
        Assert.Equal(home, stage.Box.Position);
        // Three seconds have run, but Elapsed leaves out the two seconds of delay.
        Assert.Equal(1f, back.Elapsed, 5);
    }

    [Fact]
    public void ATweenMadeByACompletionActionFirstAdvancesOnTheNextFrame()
    {
        var stage = new Stage();
        Tween? second = null;
        // The action runs inside the runner's own update, so the new tween joins while that pass
        // is still under way.
        stage.Box.MoveXTo(1f, 0.5f).OnComplete(() => second = stage.Box.MoveXTo(2f, 0.5f));

        stage.RunSeconds(0.5f);
        Assert.NotNull(second);
        // Were the new tween advanced in the same pass, Elapsed would already be one frame and X
        // would be past 1.
        Assert.Equal(0f, second.Elapsed);
        Assert.Equal(1f, stage.Box.Position.X);

        stage.Run(1);
        Assert.Equal(HeadlessGame.Frame, second.Elapsed, 5);
        Assert.True(stage.Box.Position.X > 1f);
    }

    // ---- loops ----

    [Theory]
    [InlineData(LoopType.Restart, 2, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 10f)]
    [InlineData(LoopType.Incremental, 2, 15f, 20f)]
    [InlineData(LoopType.Incremental, 3, 15f, 30f)]
    public void LoopsPlayOneAfterAnotherAndEndOnTheLastLoopsEnd(LoopType type, int loops, float atOneAndAHalf, float final)
    {
        // Each loop takes 1 s and covers 10. At 1.5 s, Restart is halfway through 0 to 10 again,
        // Yoyo is halfway back from 10 to 0, and Incremental is halfway from 10 to 20, which gives
        // 5, 5 and 15.
        var stage = new Stage();
        var value = 0f;
        var completions = 0;
        var tween = stage.Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        stage.RunSeconds(0.5f);
        Assert.Equal(5f, value, 3);
        stage.RunSeconds(1f);
        Assert.Equal(atOneAndAHalf, value, 3);
        Assert.Equal(1, tween.CompletedLoops);

        // Runs up to one frame before the end: 120 - 90 - 1 = 29 frames for two loops, 180 - 90 -
        // 1 = 89 for three.
        stage.Run(Stage.Frames(loops) - Stage.Frames(1.5f) - 1);
        Assert.False(tween.IsComplete);
        stage.Run(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(final, value);
        Assert.Equal(loops, tween.CompletedLoops);
        // The action belongs to the whole tween and does not run once per loop.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void FromWritesTheStartAtOnceAndYoyoLoopsComeBackToIt()
    {
        var stage = new Stage();
        // From writes 60 to the child before any frame has run, and that value, not the earlier
        // position, becomes the start that the second loop returns to.
        var tween = stage.Child.MoveLocalXTo(70f, 1f).From(60f).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(60f, stage.Child.LocalPosition.X);

        stage.RunSeconds(1f);
        // Only near 70, because summed time may fall just to either side of the turn between the
        // loops; the final end below is exact.
        Assert.Equal(70f, stage.Child.LocalPosition.X, 3);
        stage.RunSeconds(1f);
        Assert.True(tween.IsComplete);
        Assert.Equal(60f, stage.Child.LocalPosition.X);
    }

    [Fact]
    public void AnEndlessTweenKeepsLoopingUntilKilled()
    {
        var stage = new Stage();
        var completions = 0;
        var tween = stage.Box.ScaleTo(0.02f, 1.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        // 15 s at 1.5 s a loop is ten loops, an even number, so the yoyo is back at the scale it
        // started from.
        stage.RunSeconds(15f);
        Assert.True(tween.IsActive);
        Assert.Equal(10, tween.CompletedLoops);
        AssertNear(Vector3.One, stage.Box.LocalScale, 1e-3f);

        tween.Kill();
        // The extra frames would show a completion action that ran late, or a tween that went on
        // after the kill.
        stage.Run(30);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    // ---- completion and killing ----

    [Theory]
    [InlineData("play", 1, true)]
    [InlineData("kill", 0, false)]
    [InlineData("kill and complete", 1, true)]
    public void TheCompletionActionRunsOnceUnlessTheTweenIsKilledWithoutCompleting(string how, int completions, bool atEnd)
    {
        var stage = new Stage();
        var calls = 0;
        // Two incremental loops of 3 end at X = 6. Killing with completion during the first loop
        // must therefore jump to 6, not to 3, the end of the loop in progress.
        var tween = stage.Box.MoveTo(new Vector3(3, 0, 0), 1f).SetLoops(2, LoopType.Incremental).OnComplete(() => calls++);

        stage.RunSeconds(0.5f);
        if (how == "kill") tween.Kill();
        if (how == "kill and complete") tween.Kill(complete: true);
        // Long enough for the played case to finish: 0.5 s and 3 s exceed the 2 s that both loops
        // take.
        stage.RunSeconds(3f);
        tween.Kill(complete: true); // a finished or killed tween stays as it is

        Assert.Equal(completions, calls);
        Assert.Equal(atEnd, tween.IsComplete);
        Assert.Equal(atEnd, stage.Box.Position == new Vector3(6, 0, 0));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingAnObjectsTweensTakesEveryTweenOnItAndNoOther()
    {
        var stage = new Stage();
        var label = stage.Box.GameObject.AddComponent<WorldText>();
        var shared = new Material("shared", Rgba.White);
        var move = stage.Box.MoveTo(Vector3.One, 1f);
        // The fade targets a component, yet it counts as a tween on the box because the component
        // sits on the box's object.
        var fade = stage.Tweens.Fade(label, 0f, 1f);
        var scale = stage.Box.ScaleTo(3f, 1f);
        var other = stage.Child.MoveLocalTo(Vector3.One, 1f);
        // A material belongs to no object, so killing the box's tweens must pass this one by; it
        // is killed through the material itself.
        var materialFade = stage.Tweens.Fade(shared, 0f, 1f);
        Assert.Equal(5, stage.Tweens.ActiveCount);
        Assert.True(stage.Tweens.IsTweening(stage.Box.GameObject));

        stage.Run(10);
        // Kill returns how many tweens it took, so the count also proves that the other two were
        // left alone.
        Assert.Equal(3, stage.Tweens.Kill(stage.Box, complete: true)); // the box's move and scale, and its label's fade
        Assert.Equal(new Vector3(3f), stage.Box.LocalScale);
        Assert.True(move.IsComplete && fade.IsComplete && scale.IsComplete);

        Assert.Equal(1, stage.Tweens.Kill(shared));
        Assert.False(materialFade.IsActive || materialFade.IsComplete);
        Assert.Equal(0, stage.Box.KillTweens());
        // Only the child's move is left, and it must still play to its end undisturbed.
        Assert.Equal(1, stage.Tweens.ActiveCount);

        stage.RunSeconds(1f);
        Assert.True(other.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATweenDiesWithItsObjectButPlaysOnWhileTheObjectIsInactive(bool destroy)
    {
        var stage = new Stage();
        var completions = 0;
        var tween = stage.Child.MoveLocalTo(new Vector3(0, 4, 0), 1f).OnComplete(() => completions++);
        stage.Run(20);
        // Acts on the parent, not on the tweened child, so the test also covers a target that is
        // destroyed or switched off through its hierarchy.
        var parent = stage.Child.Parent!.GameObject;
        if (destroy) stage.Engine.Scene.Destroy(parent);
        else parent.SetActive(false);

        // The destroyed case is judged only after a frame has run, so nothing here relies on the
        // tween dying inside the Destroy call.
        stage.Run(1);
        Assert.Equal(!destroy, tween.IsActive);
        // Adds up to 81 frames, past the 60 the tween needs. The inactive child's tween has
        // completed by now, while the destroyed one has ended without running its action.
        stage.RunSeconds(1f);
        Assert.Equal(destroy ? 0 : 1, completions);
        Assert.Equal(!destroy, tween.IsComplete);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }

    // ---- jump, punch and shake ----

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AJumpRisesAboveBothEndsInTheMiddleOfEveryHop(int jumps)
    {
        var stage = new Stage();
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(6, 2, -6);
        stage.Box.Position = start;
        float secondsPerHop = 1f;
        // With a linear ease every hop lasts the same 60 frames. Any other ease would move the
        // middles and landings away from the frames sampled below.
        var tween = stage.Box.JumpTo(end, 1.5f, jumps, jumps * secondsPerHop).SetEase(Ease.Linear);

        for (var hop = 0; hop < jumps; hop++)
        {
            stage.Run(30);
            // The bound is 2.5, the higher end plus 0.5. For the first of three hops, the straight
            // line is at about 1.17 in the middle, so a hop of 1.5 on top would give about 2.67.
            Assert.True(stage.Box.Position.Y > MathF.Max(start.Y, end.Y) + 0.5f, $"hop {hop} peaks at {stage.Box.Position.Y}");
            stage.Run(30);
            // Each landing must lie on the straight line between the ends: the first of three is
            // at (2, 1.33, -2).
            var line = Vector3.Lerp(start, end, (hop + 1f) / jumps);
            AssertNear(line, stage.Box.Position, 1e-3f);
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(end, stage.Box.Position);
    }

    [Theory]
    [InlineData("PunchPosition")]
    [InlineData("PunchScale")]
    [InlineData("PunchRotation")]
    [InlineData("ShakePosition")]
    [InlineData("ShakeScale")]
    [InlineData("ShakeRotation")]
    [InlineData("ShakeEndlessYoyo")]
    public void PunchesAndShakesMoveAwayAndComeToRestExactlyWhereTheyStarted(string operation)
    {
        var stage = new Stage();
        var box = stage.Box;
        box.LocalPosition = new Vector3(1.3f, 2.1f, -0.7f);
        box.LocalScale = new Vector3(0.7f, 1.4f, 0.9f);
        box.LocalEulerAngles = new Vector3(10, 30, 0);
        // Position, scale and rotation are all kept whichever one is shaken, so the checks at the
        // end also catch an operation that disturbs the wrong one.
        var position = box.LocalPosition;
        var scale = box.LocalScale;
        var rotation = box.LocalRotation;
        var tween = operation switch
        {
            "PunchPosition" => box.PunchPosition(new Vector3(0, 1, 0), 0.5f),
            "PunchScale" => box.PunchScale(0.7f * scale, 0.5f, 10, 1f),
            "PunchRotation" => box.PunchRotation(new Vector3(0, 0, 30), 0.5f, 6, 0.5f),
            "ShakePosition" => box.ShakePosition(0.5f, 3f, 2, 20, fadeOut: true),
            "ShakeScale" => box.ShakeScale(0.5f, 0.5f, 15),
            "ShakeRotation" => box.ShakeRotation(0.5f, new Vector3(10, 40, 10), 10, 40, fadeOut: false),
            "ShakeEndlessYoyo" => box.ShakeScale(0.5f, 0.1f, 2, 20).SetLoops(-1, LoopType.Yoyo),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        var furthest = 0f;
        for (var i = 0; i < 30; i++)
        {
            stage.Run(1);
            // A quaternion and its negation are the same rotation, so the sign of the dot product
            // is dropped; 0 then means not turned at all.
            var turned = 1f - MathF.Abs(Quaternion.Dot(rotation, box.LocalRotation));
            // The turn term is tiny by nature: 10° gives 1 - cos 5°, about 0.004. The factor of
            // 100 lifts it to about 0.4, clear of the 0.05 threshold below.
            var away = Vector3.Distance(position, box.LocalPosition) + Vector3.Distance(scale, box.LocalScale) + 100f * turned;
            furthest = MathF.Max(furthest, away);
        }

        // The largest distance over all frames is used, since a swing may pass through rest on any
        // single frame.
        Assert.True(furthest > 0.05f, $"moved at most {furthest}");
        if (operation == "ShakeEndlessYoyo")
        {
            Assert.True(tween.IsActive);
            tween.Kill(complete: true); // an endless one stops at the end of the loop it is in
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(position, box.LocalPosition);
        Assert.Equal(scale, box.LocalScale);
        // Allows for rounding when rotations are combined; the limit amounts to about 0.16°.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, box.LocalRotation)) > 1f - 1e-6f);
    }

    /// <summary>
    /// Builds a fresh stage for each trace, so the random numbers start again from the seed, and
    /// records all 60 frames of the 1 s shake.
    /// </summary>
    private static List<Vector3> ShakeTrace(int seed)
    {
        var stage = new Stage(seed);
        stage.Box.ShakePosition(1f, 2f, 10, 90);
        var trace = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            stage.Run(1);
            trace.Add(stage.Box.LocalPosition);
        }
        return trace;
    }

    [Fact]
    public void AShakeReplaysExactlyForTheSameSeed()
    {
        // The lists are compared element by element with no tolerance, so one differing frame is
        // enough to fail.
        Assert.Equal(ShakeTrace(7), ShakeTrace(7));
        Assert.NotEqual(ShakeTrace(7), ShakeTrace(8));
    }

    [Fact]
    public void AShakeWithoutRandomnessSwingsAlongOneLineWithinItsStrengthAndFadesOut()
    {
        var stage = new Stage(3);
        stage.Box.ShakePosition(1f, 2f, 10, randomness: 0f).SetEase(Ease.Linear);
        var offsets = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            stage.Run(1);
            offsets.Add(stage.Box.LocalPosition);
        }

        // The box starts at the origin, so its position is its offset. The farthest offset gives
        // the direction least affected by rounding.
        var line = Vector3.Normalize(offsets.MaxBy(o => o.Length()));
        // As the line has unit length, the length of the cross product is the offset's distance
        // from it.
        Assert.All(offsets, o => Assert.True(Vector3.Cross(line, o).Length() < 1e-4f, $"{o} leaves the line {line}"));
        Assert.All(offsets, o => Assert.True(o.Length() <= 2f + 1e-4f));
        // Together with the next check, this demands swings past half the strength on both sides,
        // not a push one way and back.
        Assert.Contains(offsets, o => Vector3.Dot(o, line) > 1f);
        Assert.Contains(offsets, o => Vector3.Dot(o, line) < -1f);
        // The last six frames are the final tenth of the shake, where the swing must be under a
        // quarter of its full strength.
        Assert.All(offsets.Skip(54), o => Assert.True(o.Length() < 0.5f, $"{o} late in the shake"));
    }

    // ---- eases ----

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// The cases come from the enum itself, so an ease added to it is tested here without touching
    /// this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtExactlyZeroAndEndsAtExactlyOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Time outside 0 to 1 is held at the ends, so a frame that overruns the duration cannot
        // carry a value past its end.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        var mid = Eases.Evaluate(ease, 0.5f);
        // Leaves room for eases that overshoot, such as InBack at about -0.088 and OutBack at
        // about 1.088.
        Assert.InRange(mid, -0.2f, 1.2f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.Flash, 0.5f)]
    public void EasesAtTheirMidpoint(Ease ease, float expected)
    {
        // In and Out forms mirror each other, so their midpoints add up to 1: 0.234375 and
        // 0.765625 for the bounces.
        Assert.Equal(expected, Eases.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    public void OnlyOvershootingEasesPassTheEndOnTheWay(Ease ease, bool overshoots)
    {
        // Samples 0.01 to 0.99 and leaves out both ends. OutBounce only rebounds below the end, so
        // it must never read above 1.
        var highest = Enumerable.Range(1, 99).Max(i => Eases.Evaluate(ease, i / 100f));
        Assert.Equal(overshoots, highest > 1f);
    }
}
