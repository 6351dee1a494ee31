using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Platform;

namespace Talvorin.World.Farmer;

/// <summary>The farmer's numbers: where he starts, how fast he walks, when he gets bored, where the camera looks.</summary>
public sealed record FarmerTuning(Vector3 Position, float Speed, float IdleSeconds, float HeadTargetHeight);

/// <summary>What the farmer builder made, for the systems that hang on the farmer.</summary>
public sealed record FarmerRig(
    GameObject Root,
    FarmerMover Mover,
    IReadOnlyList<StickmanAnimation> Animations,
    Transform HandsAnchor,
    Transform HeadTarget,
    Transform ToolPoint,
    PlayerIdleAction IdleAction,
    PlayerFisherman Fisherman,
    PlayerModelChanger ModelChanger)
{
    /// <summary>The animation of the model the farmer starts in.</summary>
    public StickmanAnimation Animation => Animations[0];

    /// <summary>The tool point in the right hand of each model, in model order: where a tool in his hand is held.</summary>
    public IReadOnlyList<Transform> ToolPoints { get; init; } = [];
}

/// <summary>Builds the farmer avatar of the homestead and the switch between him and the snake.</summary>
public static class FarmerBuilder
{
    public const float Height = 2.2f;
    public const float Radius = 0.45f;

    /// <summary>Where the carried tower stands: in front of the chest, on the hands of the carrying pose.</summary>
    public static readonly Vector3 HandsAnchorPosition = new(0f, 1.6f, 0.75f);

    /// <summary>How far above the hands the tower's bottom slot sits: what he carries rests on his palms.</summary>
    public const float HandsSlotHeight = 0.1f;

    /// <summary>The farmer's models: straw hat and red shirt over denim, then a green cap and green overalls.</summary>
    public static readonly IReadOnlyList<StickmanLook> Looks =
    [
        new(new Rgba(241, 194, 125), new Rgba(214, 69, 65), new Rgba(59, 110, 165), new Rgba(109, 76, 65), HatStyle.StrawHat, new Rgba(244, 211, 94), new Rgba(198, 40, 40)),
        new(new Rgba(198, 134, 66), new Rgba(250, 250, 250), new Rgba(46, 125, 50), new Rgba(78, 52, 46), HatStyle.Cap, new Rgba(67, 160, 71), new Rgba(255, 193, 7)),
    ];

    /// <summary>Builds the farmer, inactive: the avatar switch brings him into play.</summary>
    public static FarmerRig Build(GameObject parent, Models models, FarmerTuning tuning, Joystick joystick, ScaleCamera scaleCamera)
    {
        var root = parent.CreateChild("Farmer");
        root.Transform.Interpolate = true; // walked by physics in fixed steps
        root.Transform.Position = tuning.Position;
        var body = root.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = Radius;
            c.Height = Height;
            c.Center = new Vector3(0f, Height / 2f, 0f);
        });

        var stickmen = new List<Stickman>();
        for (var i = 0; i < Looks.Count; i++)
        {
            var stickman = StickmanBuilder.Build(root, models, $"FarmerModel{i}", Looks[i]);
            stickman.Model.SetActive(i == 0);
            stickmen.Add(stickman);
        }
        var animations = stickmen.ConvertAll(s => s.Animation);
        var first = animations[0];

        var mover = root.AddComponent<FarmerMover>(m =>
        {
            m._rigidbody = body;
            m._joystick = joystick;
            m._animation = first;
            m._speed = tuning.Speed;
            m._wallRadius = Radius;
        });
        var fisherman = root.AddComponent<PlayerFisherman>(f => f._playerAnimation = first);
        var idle = root.AddComponent<PlayerIdleAction>(a =>
        {
            a._rigidbody = body;
            a._animator = first;
            a._cameraScaler = scaleCamera;
            a._playerFisherman = fisherman;
            a._maxColdown = tuning.IdleSeconds;
        });
        var changer = root.AddComponent<PlayerModelChanger>(c =>
        {
            c._models = stickmen.ConvertAll(s => s.Model);
            c._animators = [.. animations];
            c._farmerMover = mover;
            c._playerIdleAction = idle;
            c._playerFisherman = fisherman;
        });

        var handsAnchor = Point(root, "HandsAnchor", HandsAnchorPosition);
        var headTarget = Point(root, "CameraHeadTarget", new Vector3(0f, tuning.HeadTargetHeight, 0f));
        root.SetActive(false);
        return new FarmerRig(root, mover, animations, handsAnchor, headTarget, stickmen[0].ToolPoint, idle, fisherman, changer)
        {
            ToolPoints = stickmen.ConvertAll(s => s.ToolPoint),
        };
    }

    /// <summary>Gives the farmer's carried tower his animation driver, and lets the model switch re-point it.</summary>
    public static void AttachTower(FarmerRig farmer, SnakeSlotsPool tower)
    {
        tower._farmerAnimator = farmer.Animation;
        farmer.ModelChanger._snakeSlotsPool = tower;
    }

    /// <summary>
    /// The HUD button (bottom right; also the Tab key) that swaps the snake and the farmer. It also lets the
    /// camera's show flights freeze the farmer.
    /// </summary>
    public static AvatarSwitch BuildSwitch(GameObject parent, GameObject snakeRoot, Transform snakeHeadTarget, FarmerRig farmer, CameraTarget cameraTarget)
    {
        cameraTarget._farmer = farmer.Mover;
        var obj = parent.CreateChild("AvatarSwitch");
        var button = obj.AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0f, 1f);
            b.Pivot = new Vector2(0f, 1f);
            b.Offset = new Vector2(24f, -60f);
            b.Size = new Vector2(200f, 72f);
            b.Color = new Rgba(255, 152, 0);
        });
        return obj.AddComponent<AvatarSwitch>(s =>
        {
            s._snake = snakeRoot;
            s._snakeHeadTarget = snakeHeadTarget;
            s._farmer = farmer.Root;
            s._farmerHeadTarget = farmer.HeadTarget;
            s._cameraTarget = cameraTarget;
            s._button = button;
        });
    }

    private static Transform Point(GameObject root, string name, Vector3 position)
    {
        var point = root.CreateChild(name);
        point.Transform.LocalPosition = position;
        return point.Transform;
    }
}
