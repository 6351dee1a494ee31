using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

/// <summary>Hears only the start of trigger overlaps, as most of the game's volumes do.</summary>
internal sealed class EnterRecorder : Behaviour
{
    public List<string>? Log;

    protected internal override void OnTriggerEnter(Collider other) => Log?.Add($"{Name}:first:{other.Name}@{Time.FixedStepCount}");
}

/// <summary>
/// Contacts and overlaps nobody listens to are passed by; these are the ways a listener comes to an object
/// (or comes back) after the touch has begun, and each must hear it from then on.
/// </summary>
public class ContactListenerTests
{
    private const int Quiet = 5; // steps the touch lasts before anybody listens

    /// <summary>A ball resting in a trigger volume (on a child of a kinematic holder) and a ball lying on a floor.</summary>
    private sealed class Stage
    {
        public GameObject Gate = null!;
        public GameObject Holder = null!;
        public GameObject Guest = null!;
        public GameObject Floor = null!;
        public GameObject Ball = null!;
    }

    private static (Engine Engine, Stage Stage) Build()
    {
        var stage = new Stage();
        var engine = HeadlessGame.Start(s =>
        {
            stage.Gate = s.CreateObject("gate");
            stage.Gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f); c.IsTrigger = true; });
            stage.Holder = s.CreateObject("holder");
            stage.Holder.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            stage.Guest = stage.Holder.CreateChild("guest");
            stage.Guest.AddComponent<SphereCollider>(c => c.Radius = 0.5f);

            stage.Floor = s.CreateObject("floor");
            stage.Floor.Transform.Position = new Vector3(20f, -0.5f, 0);
            stage.Floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 1f, 10f));
            stage.Ball = s.CreateObject("ball");
            stage.Ball.Transform.Position = new Vector3(20f, 0.5f, 0);
            stage.Ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            stage.Ball.AddComponent<Rigidbody>();
        }).Engine;
        return (engine, stage);
    }

    private static ContactRecorder Listen(GameObject o, List<string> log) => o.AddComponent<ContactRecorder>(r => { r.Log = log; r.Label = o.Name; });

    [Theory]
    [InlineData("gate")]   // the trigger's own object
    [InlineData("guest")]  // the collider that enters it
    [InlineData("holder")] // the rigid body's object above that collider
    public void AListenerAddedLateHearsTheOverlapBeginThen(string where)
    {
        var log = new List<string>();
        var (engine, stage) = Build();
        engine.RunFixedSteps(Quiet);
        var target = where switch { "gate" => stage.Gate, "guest" => stage.Guest, _ => stage.Holder };
        Listen(target, log);
        engine.RunFixedSteps(3);

        var other = where == "gate" ? "guest" : "gate";
        Assert.Equal([$"{where}:enter:{other}@{Quiet}", $"{where}:stay:{other}@{Quiet}", $"{where}:stay:{other}@{Quiet + 1}", $"{where}:stay:{other}@{Quiet + 2}"], log);
    }

    [Theory]
    [InlineData("floor")]
    [InlineData("ball")]
    public void AListenerAddedLateHearsTheContactBeginThen(string where)
    {
        var log = new List<string>();
        var (engine, stage) = Build();
        engine.RunFixedSteps(30); // the ball has come to rest on the floor
        Listen(where == "floor" ? stage.Floor : stage.Ball, log);
        engine.RunFixedSteps(2);

        var other = where == "floor" ? "ball" : "floor";
        Assert.Equal([$"{where}:hit:{other}@30", $"{where}:touch:{other}@30", $"{where}:touch:{other}@31"], log);
    }

    [Fact]
    public void ADisabledListenerHearsTheTouchesGoOnWhenEnabledAgain()
    {
        var log = new List<string>();
        var (engine, stage) = Build();
        var gate = Listen(stage.Gate, log);
        var floor = Listen(stage.Floor, log);
        engine.RunFixedSteps(30);
        gate.Enabled = floor.Enabled = false;
        engine.RunFixedSteps(Quiet);
        log.Clear();
        gate.Enabled = floor.Enabled = true;
        engine.RunFixedSteps(1);

        Assert.Equal(["gate:stay:guest@35", "floor:touch:ball@35"], log);
    }

    [Fact]
    public void AListenerThatLeftAndCameBackHearsANewBeginning()
    {
        var log = new List<string>();
        var (engine, stage) = Build();
        var first = Listen(stage.Gate, log);
        engine.RunFixedSteps(2);
        engine.Scene.Destroy(first);
        engine.RunFixedSteps(Quiet);
        log.Clear();
        Listen(stage.Gate, log);
        engine.RunFixedSteps(1);

        Assert.Equal(["gate:enter:guest@7", "gate:stay:guest@7"], log);
    }

    [Fact]
    public void ABehaviourWithMoreHooksJoiningAnObjectIsGivenThemAll()
    {
        // The gate first hears only beginnings; a recorder of every hook joins it while the ball is inside.
        var log = new List<string>();
        var (engine, stage) = Build();
        stage.Gate.AddComponent<EnterRecorder>(r => r.Log = log);
        engine.RunFixedSteps(2);
        Assert.Equal(["gate:first:guest@0"], log);

        Listen(stage.Gate, log);
        engine.RunFixedSteps(1);
        stage.Holder.Transform.Position = new Vector3(0, 50f, 0);
        engine.RunFixedSteps(2);

        Assert.Equal(["gate:first:guest@0", "gate:stay:guest@2", "gate:exit:guest@3"], log);
    }
}
