/*
 * Checks the camera's field of view, the target it follows, and the small scene objects that rise,
 * pop in or face the camera. Each test builds its own FarmFixture and drives it by one of two
 * clocks: Steps advances fixed simulation steps with a given stick, while Engine.Tick advances
 * frames of a sixtieth of a second. Flights, zoom pulses and pop-ins are timed in frames;
 * field-of-view easing and label life are counted in steps. Swapping one clock for the other would
 * upset the expected counts.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Tests.World;

namespace Talvorin.Tests.Guidance;

public class CameraTests
{
    [Fact]
    public void TheFieldOfViewEasesFrom72BackTo60InAboutEightySteps()
    {
        using var farm = new FarmFixture();
        var rig = farm.Farm.Rig;
        var scale = farm.Farm.ScaleCamera;
        rig.FieldOfView = 72f;
        scale.SetScale(60f);

        farm.Steps(70);
        // The bounds fit an even change of 0.15 a step: 72 - 70 x 0.15 = 61.5 here, and 60 is
        // reached after 80 steps. A constant-ratio decay could not be above 61 now and within 0.15
        // of 60 eleven steps later.
        Assert.True(rig.FieldOfView > 61f);
        farm.Steps(11);
        Assert.InRange(rig.FieldOfView, 59.85f, 60.15f);
        farm.Steps(50); // and it settles there rather than hunting around
        Assert.InRange(rig.FieldOfView, 59.85f, 60.15f);
    }

    [Fact]
    public void TheCameraTargetFollowsThePointAboveTheHeadAndTheMainCameraLooksAtIt()
    {
        using var farm = new FarmFixture();
        farm.Steps(100, new Vector2(1, 1));
        var target = farm.Farm.CameraTarget.Transform.Position;
        var above = farm.Head.Position + Vector3.UnitY * farm.Session.Tuning.Camera.HeadTargetHeight;
        // So tight a tolerance leaves no room for lag: the target sits on the point above the head
        // even while the snake is moving.
        Assert.True(Vector3.Distance(above, target) < 1e-4f);

        for (var i = 0; i < 60; i++) farm.Engine.Tick(1f / 60f); // the rig settles once the snake stops
        var camera = farm.Farm.Camera.Transform;
        var toTarget = Vector3.Normalize(farm.Farm.CameraTarget.Transform.Position - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, toTarget) > 0.999f);
        // The main camera must carry the rig's field of view, not one of its own.
        Assert.Equal(farm.Farm.Rig.FieldOfView, farm.Farm.Camera.FieldOfView);
    }

    [Fact]
    public void AShowFlightFreezesTheFarmerForThreeSecondsAndReturnsToWhereItStarted()
    {
        using var farm = new FarmFixture();
        var farmer = farm.Engine.Scene.CreateObject("Farmer").AddComponent<FarmerMover>();
        // Wired by hand so that the flight has a farmer to freeze.
        farm.Farm.CameraTarget._farmer = farmer;
        var spot = farm.Engine.Scene.CreateObject("Spot").Transform;
        spot.Position = new Vector3(50, 0, 50);
        // One step puts the target on its follow point before the start is recorded.
        farm.Steps(1);
        var start = farm.Farm.CameraTarget.Transform.Position;

        farm.Farm.CameraTarget.MoveToPoint(spot, 0f, 2f);
        Frames(farm, 62); // a little over 1 s: arrived and waiting
        Assert.True(Vector3.Distance(spot.Position, farm.Farm.CameraTarget.Transform.Position) < 1e-3f);
        Assert.False(farmer.CanMove);

        // Moves the head while the camera is away, so the flight's start and the follow point
        // differ; the last assertion relies on that.
        farm.Steps(1, new Vector2(1, 0)); // the snake moves on meanwhile
        // 62 + 120 = 182 frames, about 3.03 s, just past the end of the flight.
        Frames(farm, 120); // past 3 s
        Assert.True(farmer.CanMove);
        Assert.True(farm.Farm.CameraTarget.IsFollowing);

        // Back where it started, then straight on to the head again.
        farm.Steps(1);
        var above = farm.Head.Position + Vector3.UnitY * farm.Session.Tuning.Camera.HeadTargetHeight;
        Assert.True(Vector3.Distance(above, farm.Farm.CameraTarget.Transform.Position) < 1e-3f);
        Assert.NotEqual(start, above);
    }

    [Fact]
    public void TheFlightsReturnLegEndsExactlyAtItsStartPoint()
    {
        using var farm = new FarmFixture();
        var target = farm.Farm.CameraTarget;
        target._cameraHeadTarget = null; // nothing to follow: the target stays where the flight leaves it
        var spot = farm.Engine.Scene.CreateObject("Spot").Transform;
        spot.Position = new Vector3(-40, 0, 10);
        var start = target.Transform.Position;

        target.MoveToPoint(spot, 0f, 2f);
        // 190 frames are about 3.17 s, so the return leg is over. With following off, nothing else
        // moves the target and the end point can be checked closely.
        Frames(farm, 190);
        Assert.True(Vector3.Distance(start, target.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void AZoomPulseSwingsTheFieldOfViewUpTo70AndBackOverTwoSeconds()
    {
        using var farm = new FarmFixture();
        farm.Farm.CameraTarget.FillOut();
        var peak = 0f;
        // 118 frames are about 1.97 s, just short of the pulse's end; the 6 frames below carry it
        // past 2 s.
        for (var i = 0; i < 118; i++)
        {
            farm.Engine.Tick(1f / 60f);
            peak = MathF.Max(peak, farm.Farm.Rig.FieldOfView);
        }
        Assert.True(farm.Farm.CameraTarget.IsPulsing);
        // The view is sampled once a frame and can miss the exact top, hence the half degree of
        // slack below 70.
        Assert.InRange(peak, 69.5f, 70f);
        Frames(farm, 6);
        Assert.False(farm.Farm.CameraTarget.IsPulsing);
    }

    [Fact]
    public void TheNormalFieldOfViewIsTheTunedOneWhereverTheViewComesBackToIt()
    {
        // Deliberately not 60, so code returning to a fixed 60 instead of the tuned value would
        // fail here.
        const float tuned = 50f;
        var tuning = TestTuning.Value with { Camera = TestTuning.Value.Camera with { FieldOfView = tuned } };
        using var farm = new FarmFixture(tuning: tuning);
        var built = farm.Farm;
        void Steps(int steps, Vector2 stick) => farm.Steps(steps, stick);
        Steps(1, default);
        Assert.Equal(tuned, built.Camera.FieldOfView);
        Assert.Equal(tuned, built.ScaleCamera.Wanted);

        // Along the north wall and away again: the view widens, then comes back to the tuned one.
        Steps(300, new Vector2(0, 1));
        // Wanted is the value being eased towards, so the check need not wait for the view to get
        // there.
        Assert.Equal(SnakeStopperWide, built.ScaleCamera.Wanted);
        Steps(20, new Vector2(0, -1));
        Assert.Equal(tuned, built.ScaleCamera.Wanted);

        // The farmer's bored close-up ends on the tuned view too.
        farm.Input.Press(GameKey.Tab);
        // A step of its own lets the Tab press take effect before the long idle wait begins.
        Steps(1, default);
        Steps(400, default);
        Assert.Equal(PlayerIdleAction.BoredFieldOfView, built.ScaleCamera.Wanted);
        // Any steering ends the idle close-up, and the wanted view changes back within that same
        // step.
        Steps(1, new Vector2(1, 0));
        Assert.Equal(tuned, built.ScaleCamera.Wanted);

        // A zoom pulse swings up from the tuned view and ends back on it.
        built.CameraTarget.FillOut();
        var peak = 0f;
        for (var i = 0; i < 124; i++)
        {
            farm.Engine.Tick(1f / 60f);
            peak = MathF.Max(peak, built.Rig.FieldOfView);
        }
        Assert.InRange(peak, tuned + CameraTarget.PulseDegrees - 0.5f, tuned + CameraTarget.PulseDegrees);
        Assert.False(built.CameraTarget.IsPulsing);
    }

    /// <summary>
    /// Taken from the snake's own constant, so a change to the wall view does not break the test.
    /// </summary>
    private const float SnakeStopperWide = Talvorin.Snake.SnakeStopper.WallFieldOfView;

    /// <summary>
    /// Clears the stick first; otherwise the direction left by the last Steps call would go on
    /// steering through these frames.
    /// </summary>
    private static void Frames(FarmFixture farm, int frames)
    {
        farm.Input.Stick = default;
        for (var i = 0; i < frames; i++) farm.Engine.Tick(1f / 60f);
    }
}

public class LabelTests
{
    [Fact]
    public void AFloatingLabelRisesTenUnitsAndLivesExactlySeventyFixedSteps()
    {
        using var farm = new FarmFixture();
        var label = farm.Engine.Scene.CreateObject("Label");
        label.AddComponent<CanvasGoUp>();
        farm.Steps(69);
        Assert.False(label.IsDestroyed);
        // The rise is even, 10 / 70 = 1/7 unit a step, so 69 steps give 69/7, about 9.857.
        Assert.Equal(69f / 7f, label.Transform.Position.Y, 3);
        farm.Steps(1);
        Assert.True(label.IsDestroyed);
        // The last step both completes the rise and destroys the label; its transform can still be
        // read afterwards.
        Assert.Equal(10f, label.Transform.Position.Y, 3);
    }

    [Fact]
    public void APopInGrowsFromNothingPastItsSizeAndSettlesOnIt()
    {
        using var farm = new FarmFixture();
        var thing = farm.Engine.Scene.CreateObject("Thing");
        // Set before StartScaler is added, because this is the size it must grow to and settle on.
        thing.Transform.LocalScale = new Vector3(2, 2, 2);
        thing.AddComponent<StartScaler>();
        farm.Engine.Tick(1f / 60f);
        Assert.True(thing.Transform.LocalScale.X < 0.5f);

        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            farm.Engine.Tick(1f / 60f);
            peak = MathF.Max(peak, thing.Transform.LocalScale.X);
        }
        // The overshoot is a tenth of the full size: 2 x 1.1 = 2.2. The scale must then end on
        // exactly 2, not merely near it.
        Assert.Equal(2.2f, peak, 2);
        Assert.Equal(new Vector3(2, 2, 2), thing.Transform.LocalScale);
    }

    [Fact]
    public void ABillboardTurnsToFaceTheMainCamera()
    {
        using var farm = new FarmFixture();
        var sign = farm.Engine.Scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(10, 0, 0);
        sign.AddComponent<LookAt>();
        for (var i = 0; i < 3; i++) farm.Engine.Tick(1f / 60f);
        var toCamera = Vector3.Normalize(farm.Farm.Camera.Transform.Position - sign.Transform.Position);
        // The sign's own Forward must point at the camera; a sign turned the opposite way would
        // give a dot product near -1.
        Assert.True(Vector3.Dot(sign.Transform.Forward, toCamera) > 0.999f);
    }
}
