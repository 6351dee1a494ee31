/*
 * Checks a single animal: how it flees from the snake's head or brakes, how its legs and size are
 * animated, what being taken changes, and how its state machine sets animator triggers. The
 * movement tests use LoneChicken, which belongs to no farm and has its physics simplified, so that
 * velocities can be compared with exact numbers. The tests of taking and of size spawn the animal
 * from a real farm, since they need its stored count, the registry or the pop-in. The state
 * machine is tested alone on a bare object.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Tests.Farms;

public class AnimalTests
{
    /// <summary>
    /// Level and about 2.24 long, so it cannot be mistaken for the running speed of 7.5.
    /// </summary>
    private static readonly Vector3 Drift = new(1f, 0f, 2f);

    /// <summary>A scene with the registry and, when asked, a head; the animal is a weightless chicken at the origin.</summary>
    private static (Platform.Engine Engine, Animal Animal) LoneChicken(Vector3? head)
    {
        SnakeHead? snakeHead = null;
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            if (head is { } at) snakeHead = FarmTestScene.Head(scene, at);
        }).Engine;
        var template = FarmTestScene.Builder().AnimalTemplate(0, 1);
        var copy = engine.Scene.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        // No farm has spawned this animal, so the head is handed to its mover here; null means
        // there is nothing to flee from.
        copy.GetComponent<AnimalMover>()!._snakeHead = snakeHead;
        var body = copy.GetComponent<Rigidbody>()!;
        // With gravity, the rotation lock and angular drag gone, only the mover's own braking
        // changes the velocities of a staying animal.
        body.UseGravity = false;
        body.FreezeRotation = false;
        body.AngularDrag = 0f;
        return (engine, copy.GetComponent<Animal>()!);
    }

    private static Rigidbody Body(Animal animal) => animal.GetComponent<Rigidbody>()!;

    private static AnimalStateMachine.State State(Animal animal) => animal.GetComponent<AnimalStateMachine>()!.state;

    /// <summary>
    /// The reach is strict: at exactly 15 the animal stays. The last two rows differ only in
    /// height: 12 and 8.9 give a distance of about 14.94, 12 and 9.1 about 15.06. Measured flat,
    /// both would be 12 and both animals would run.
    /// </summary>
    [Theory]
    [InlineData(14.9f, 0f, AnimalStateMachine.State.Run)]
    [InlineData(15f, 0f, AnimalStateMachine.State.Idle)]
    [InlineData(15.1f, 0f, AnimalStateMachine.State.Idle)]
    [InlineData(12f, 8.9f, AnimalStateMachine.State.Run)]
    [InlineData(12f, 9.1f, AnimalStateMachine.State.Idle)]
    public void AnAnimalRunsOnlyFromAHeadCloserThanFifteenUnitsCountingHeight(float x, float y, AnimalStateMachine.State expected)
    {
        var (engine, animal) = LoneChicken(new Vector3(x, y, 0));
        Body(animal).Velocity = Drift;

        engine.Step();

        Assert.Equal(expected, State(animal));
        var velocity = Body(animal).Velocity;
        if (expected == AnimalStateMachine.State.Run)
        {
            // Running replaces the old velocity instead of adding to it, and stays level even when
            // the head is above the animal.
            Assert.Equal(7.5f, velocity.Length(), 3);
            Assert.Equal(0f, velocity.Y, 3);
        }
        else
        {
            // A single step of braking divides the velocity once.
            Assert.Equal(Drift / 1.05f, velocity);
        }
    }

    [Fact]
    public void ARunningAnimalTurnsAwayFromTheHeadAndGainsDistance()
    {
        var head = new Vector3(5, 0, 0);
        var (engine, animal) = LoneChicken(head);

        engine.Step(40);

        var away = Vector3.Normalize(MathUtil.Flat(animal.Transform.Position - head));
        Assert.True(Vector3.Dot(animal.Transform.Forward, away) > 0.99f, $"forward {animal.Transform.Forward}, away {away}");
        // In 0.8 s at speed 7.5 an animal covers 6 units, so from 5 units away it could reach 11;
        // asking for 8 leaves room for the turn.
        Assert.True(Vector3.Distance(animal.Transform.Position, head) > 8f, $"at {animal.Transform.Position}");
        Assert.Equal(7.5f, Body(animal).Velocity.Length(), 3);
        // With the quaternion's X and Z at zero the animal has turned about the vertical axis only
        // and has not tipped over.
        Assert.Equal(0f, animal.Transform.Rotation.X, 5);
        Assert.Equal(0f, animal.Transform.Rotation.Z, 5);
    }

    /// <summary>
    /// Three separate reasons to stay. In the last row the head is well within the 15 units, so
    /// only canMove holds the animal back.
    /// </summary>
    public static TheoryData<string, Vector3?, bool> StayingAnimals => new()
    {
        { "no head", null, true },
        { "head beyond reach", new Vector3(20, 0, 0), true },
        { "stopped, head near", new Vector3(5, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(StayingAnimals))]
    public void AStayingAnimalBrakesByDividingItsVelocitiesByOnePointZeroFiveEachStep(string why, Vector3? head, bool canMove)
    {
        var (engine, animal) = LoneChicken(head);
        animal.GetComponent<AnimalMover>()!._canMove = canMove;
        var spin = new Vector3(0, 2f, 0);
        Body(animal).Velocity = Drift;
        Body(animal).AngularVelocity = spin;

        engine.Step(10);

        // The division compounds: 1.05 to the tenth is about 1.629, so the drift's X falls from 1
        // to 0.614 and the spin from 2 to 1.228. The tolerance allows for the rounding of ten
        // separate divisions.
        var factor = MathF.Pow(1.05f, 10);
        Assert.True(Vector3.Distance(Drift / factor, Body(animal).Velocity) < 1e-4f, $"{why}: {Body(animal).Velocity}");
        Assert.True(Vector3.Distance(spin / factor, Body(animal).AngularVelocity) < 1e-4f, $"{why}: {Body(animal).AngularVelocity}");
        Assert.Equal(AnimalStateMachine.State.Idle, State(animal));
    }

    [Fact]
    public void ARunningAnimalSwingsItsLegsAndStandsThemStraightOnceItIdlesThenLeavesThem()
    {
        var (engine, animal) = LoneChicken(new Vector3(5, 0, 0));
        var gait = animal.GetComponentInChildren<AnimalGait>()!;
        var leg = gait._legs[0];

        engine.Step(10);
        Assert.True(gait.IsRunning);
        Assert.True(MathUtil.Angle(Quaternion.Identity, leg.LocalRotation) > 1f);

        // Without a head the mover goes idle, and 60 steps give the legs time to swing back.
        animal.GetComponent<AnimalMover>()!._snakeHead = null;
        engine.Step(60);
        Assert.False(gait.IsRunning);
        Assert.True(MathUtil.Angle(Quaternion.Identity, leg.LocalRotation) < 0.01f);

        // At rest the legs are left as they stand: nothing under them counts as moved.
        var legs = gait._legs.Select(l => l.SubtreeStamp).ToList();
        engine.Step(30);
        Assert.Equal(legs, gait._legs.Select(l => l.SubtreeStamp).ToList());
    }

    [Fact]
    public void TakingAnAnimalCountsItOutOnceStopsItAndTakesItOffTheRegistry()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new(8, 15, 3))).Engine;
        var registry = HelperTargetsPool.Instance!;
        var animal = engine.FreeAnimals()[0];
        Assert.Equal(8, registry.FarmItems.Count);

        animal.TryToTake();
        // A further 0.1 s shows that the animal is not counted out again. It is far less than the
        // 3 s respawn time, so no refill can hide a change.
        engine.Step(5);

        Assert.Equal(7, FarmTestScene.StoredCount());
        Assert.False(animal.Collider!.Enabled);
        Assert.True(Body(animal).IsKinematic);
        Assert.False(animal.GetComponent<AnimalMover>()!.CanMove);
        Assert.DoesNotContain(animal, registry.FarmItems);
        Assert.Equal(7, registry.FarmItems.Count);
    }

    [Fact]
    public void ACaughtAnimalShrinksByItsScaleFactor()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new(1, 15, 3))).Engine;
        var animal = engine.FreeAnimals()[0];
        // The shrinking is measured from full size, so the pop-in, which also changes the scale,
        // has to be over.
        engine.Step(30); // the pop-in has settled
        Assert.Equal(Vector3.One, animal._model!.LocalScale);

        animal.TryToTake();
        engine.Step(20);

        Assert.True(Vector3.Distance(Vector3.One * animal._scaleCoeff, animal._model.LocalScale) < 1e-4f, $"{animal._model.LocalScale}");
        // With a factor of 1 the check above would pass without any shrinking.
        Assert.True(animal._scaleCoeff < 1f);
    }

    [Fact]
    public void ANewAnimalWobblesAndSettlesBackToItsOwnSize()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new(1, 15, 3))).Engine;
        var model = engine.FreeAnimals()[0]._model!;

        engine.Step(5);
        // Caught in the middle of the wobble; by step 20, or 0.4 s, the size must be exactly one
        // again.
        Assert.NotEqual(Vector3.One, model.LocalScale);

        engine.Step(15);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    /// <summary>
    /// The trigger has the same name as the state, so renaming a state without its animator trigger
    /// would break the link.
    /// </summary>
    [Theory]
    [InlineData(AnimalStateMachine.State.Idle, "Idle")]
    [InlineData(AnimalStateMachine.State.Run, "Run")]
    public void SettingAStateSetsTheAnimatorTriggerOfItsName(AnimalStateMachine.State state, string trigger)
    {
        var (machine, animator) = StateMachine();

        machine.SetState(state);

        Assert.Equal(state, machine.state);
        Assert.True(animator.IsTriggerSet(trigger));
        Assert.False(animator.IsTriggerSet(Other(trigger)));
    }

    /// <summary>
    /// SetState takes any object, so a plain number or the state's name as text compiles; only a
    /// real State value may have an effect.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData("Run")]
    [InlineData(null)]
    public void AValueThatIsNoStateChangesNothing(object? value)
    {
        var (machine, animator) = StateMachine();

        machine.SetState(value!);

        Assert.Equal(AnimalStateMachine.State.Idle, machine.state);
        // The machine starts out Idle, so the state alone could not tell an ignored value from one
        // taken as Idle; the unset triggers can.
        Assert.False(animator.IsTriggerSet("Idle") || animator.IsTriggerSet("Run"));
    }

    private static string Other(string trigger) => trigger == "Run" ? "Idle" : "Run";

    private static (AnimalStateMachine Machine, Animator Animator) StateMachine()
    {
        AnimalStateMachine? machine = null;
        Animator? animator = null;
        HeadlessGame.Start(scene =>
        {
            var o = scene.CreateObject("Animal");
            animator = o.AddComponent<Animator>();
            var a = animator;
            machine = o.AddComponent<AnimalStateMachine>(m => m._animator = a);
        });
        // Start runs the scene callback before it returns, so both variables are filled by now.
        return (machine!, animator!);
    }
}
