/*
 * Puts two overlapping beds and a farmer into a small scene, to check what happens when he stands
 * in both and when he leaves them one after the other. TwoBeds builds the scene and lets a few
 * steps pass, so the sensor on the farmer has met both trigger volumes before a test begins. The
 * tests then start work or move him with StandAt, and read the sensor's list of current beds and
 * each bed's polling and phase.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Garden;

/// <summary>The farmer standing in two beds at once, on a small scene of his own.</summary>
public class GardenTwoBedsTests
{
    /// <summary>
    /// Differs from the working speed of 10 given below, so the two paces can be told apart.
    /// </summary>
    private const float WalkSpeed = 20f;

    private sealed class TwoBeds
    {
        public TwoBeds()
        {
            // Build runs inside this call and fills Farmer, Watering and Beds; the three steps
            // after it let the triggers register.
            Game = HeadlessGame.Start(Build, new HeadlessOptions { WarmUpFrames = 1 });
            Game.Steps(3);
        }

        public HeadlessGame Game { get; }

        public FarmerRig Farmer { get; private set; } = null!;

        public WateringPlayer Watering { get; private set; } = null!;

        public List<GardenBedPool> Beds { get; } = new();

        public void StandAt(Vector3 at)
        {
            // Body and transform are both moved, so physics and scene agree on the place before
            // the steps run.
            var body = Farmer.Root.GetComponent<Rigidbody>()!;
            body.MovePosition(at);
            Farmer.Root.Transform.Position = at;
            Game.Steps(3);
        }

        private void Build(Scene scene)
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            var joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
            var rig = scene.CreateObject("CameraRig").AddComponent<VirtualCamera>();
            var scaler = scene.CreateObject("CameraTarget").AddComponent<ScaleCamera>(s => s._virtualCamera = rig);
            // He starts at z = 0.5, inside both volumes.
            Farmer = FarmerBuilder.Build(scene.CreateObject("Farm"), new Models(new Palette()), TestTuning.Value.Farmer with { Position = new Vector3(0f, 0f, 0.5f) }, joystick, scaler);

            var crop = GameObject.CreateTemplate("Crop");
            crop.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            var fruit = crop.AddComponent<GardenBedFruit>();
            var spot = GameObject.CreateTemplate("Spot");
            spot.AddComponent<GardenBedSlot>();
            for (var i = 0; i < 2; i++)
            {
                var bedObject = scene.CreateObject("Bed" + i);
                // The beds lie 1 apart and are 3 deep: the first covers z from -1.5 to 1.5, the
                // second from -0.5 to 2.5, so they share -0.5 to 1.5.
                bedObject.Transform.Position = new Vector3(0f, 0f, i);
                var volume = bedObject.AddComponent<BoxCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Center = new Vector3(0f, 1f, 0f);
                    c.Size = new Vector3(3f, 2f, 3f);
                });
                // A copy for each pass: the lambda would otherwise capture the loop variable,
                // which changes.
                var id = i;
                var bed = bedObject.AddComponent<GardenBedPool>(p =>
                {
                    p._id = id;
                    p._collider = volume;
                    p._fruitTemplates = [fruit];
                });
                var start = bedObject.CreateChild("Start");
                // With a step of 1 the three spots lie at x = -1, 0 and 1, on the bed's own z.
                start.Transform.Position = new Vector3(-1f, 0f, i);
                bedObject.AddComponent<GardenBedSpawner>(s =>
                {
                    s._countByX = 2;
                    s._count = 3;
                    s._stepX = 1f;
                    s._startPoint = start.Transform;
                    s._gardenbedSlotTemplate = spot;
                    s._gardenBedPool = bed;
                });
                Beds.Add(bed);
            }
            // A child of the farmer's root, so the sensor's small sphere moves with him and
            // decides which beds he is in.
            var sensor = Farmer.Root.CreateChild("Sensor");
            sensor.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.3f;
                c.Center = new Vector3(0f, 0.5f, 0f);
            });
            Watering = sensor.AddComponent<WateringPlayer>(w =>
            {
                w._farmerMover = Farmer.Mover;
                w._farmerAnimator = Farmer.Animation;
                w._gardenFruitsTemplates = [fruit];
                w._workSpeed = 10f;
                w._walkSpeed = WalkSpeed;
            });
            // Activated last, when the sensor and its WateringPlayer are already attached and set
            // up.
            Farmer.Root.SetActive(true);
        }
    }

    [Fact]
    public void StandingInTwoEmptyBedsRegistersBothAndASeedSowsOnlyTheFirst()
    {
        var scene = new TwoBeds();
        Assert.Equal(2, scene.Watering.CurrentBeds.Count);
        Assert.All(scene.Beds, b => Assert.True(b.IsPolling));

        scene.Watering.StartActivity(0);
        // Taken from the sensor's list and not from Beds, because the test does not rely on which
        // bed registered first.
        var first = scene.Watering.CurrentBeds[0];
        var second = scene.Beds.Single(b => b != first);
        Assert.Equal(FarmingPhase.Seeding, first.CurrentPhase);
        // One crop for each of the bed's three spots.
        Assert.Equal(3, first.Fruits.Count);
        Assert.Equal(FarmingPhase.None, second.CurrentPhase);
        Assert.Empty(second.Fruits);
        Assert.True(scene.Watering.InActivity);
    }

    [Fact]
    public void LeavingTheLastBedStopsTheWorkAndSetsTheWalkingPaceEvenWhenNoWorkRan()
    {
        var scene = new TwoBeds();
        Assert.False(scene.Watering.InActivity);
        // At z = 2.2 the sensor reaches from 1.9 to 2.5: past the first bed's edge at 1.5, still
        // within the second's.
        scene.StandAt(new Vector3(0f, 0f, 2.2f)); // out of the first bed, still in the second
        Assert.Single(scene.Watering.CurrentBeds);
        scene.StandAt(new Vector3(20f, 0f, 20f));
        Assert.Empty(scene.Watering.CurrentBeds);
        Assert.All(scene.Beds, b => Assert.False(b.IsPolling));
        Assert.False(scene.Watering.InActivity);
        // The pace must be set on leaving even though InActivity was false throughout, so it
        // cannot depend on work having been stopped.
        Assert.Equal(WalkSpeed, scene.Farmer.Mover._speed);
    }
}
