using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Farmer;

/// <summary>
/// The farmer on a flat ground with a stick, a camera scaler and a camera target, beside a stand-in snake,
/// stepped one fixed step (and one frame) at a time. The farmer is in play unless the switch is wanted.
/// </summary>
internal sealed class FarmerFixture
{
    public const float Step = 0.02f;

    public FarmerFixture(Vector3? start = null, bool withSwitch = false)
    {
        var farmer = TestTuning.Value.Farmer;
        var tuning = farmer with { Position = start ?? farmer.Position };
        Game = HeadlessGame.Start(s => Build(s, tuning, withSwitch), new HeadlessOptions { Frame = Step, WarmUpFrames = 1 });
    }

    public HeadlessGame Game { get; }

    public Platform.Engine Engine => Game.Engine;

    public LiveInput Input => Game.Input;

    public FarmerRig Farmer { get; private set; } = null!;

    public ScaleCamera ScaleCamera { get; private set; } = null!;

    public CameraTarget CameraTarget { get; private set; } = null!;

    public GameObject Snake { get; private set; } = null!;

    public Transform SnakeHeadTarget { get; private set; } = null!;

    public Talvorin.Farmer.AvatarSwitch? Switch { get; private set; }

    public Transform Body => Farmer.Root.Transform;

    public Rigidbody Rigidbody => Farmer.Root.GetComponent<Rigidbody>()!;

    public Animator Animator => Farmer.Animation.GetComponent<Animator>()!;

    /// <summary>Runs <paramref name="steps"/> fixed steps, each with its frame, with the stick held at <paramref name="stick"/>.</summary>
    public void Steps(int steps, Vector2 stick = default) => Game.Steps(steps, stick);

    /// <summary>Presses a key for the next step.</summary>
    public void Press(GameKey key) => Game.Press(key);

    private void Build(Scene scene, FarmerTuning tuning, bool withSwitch)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));

        var joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        var rig = scene.CreateObject("CameraRig").AddComponent<VirtualCamera>();
        var target = scene.CreateObject("CameraTarget");
        ScaleCamera = target.AddComponent<ScaleCamera>(s => s._virtualCamera = rig);
        CameraTarget = target.AddComponent<CameraTarget>(t => t._virtualCamera = rig);
        var farm = scene.CreateObject("Farm");
        Farmer = FarmerBuilder.Build(farm, new Models(new Palette()), tuning, joystick, ScaleCamera);

        Snake = scene.CreateObject("Snake");
        Snake.Transform.Position = new Vector3(0f, 0f, -30f);
        SnakeHeadTarget = Snake.CreateChild("HeadTarget").Transform;
        SnakeHeadTarget.LocalPosition = Vector3.UnitY;
        CameraTarget._cameraHeadTarget = SnakeHeadTarget;

        if (withSwitch) Switch = FarmerBuilder.BuildSwitch(farm, Snake, SnakeHeadTarget, Farmer, CameraTarget);
        else Farmer.Root.SetActive(true);
    }
}
