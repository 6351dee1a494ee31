using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Props;

namespace Talvorin.Tests.Props;

/// <summary>
/// A small headless scene for the props: the world's layers, solid ground, the props the test builds, and
/// three stand-ins the test moves by hand: the player's head, a helper's head and one body segment.
/// </summary>
internal sealed class PropWorld
{
    public static readonly Vector3 Away = new(0, 0, -500);

    public PropWorld(Action<PropsBuilder, GameObject> build, int seed = 1)
    {
        Game = HeadlessGame.Start(scene =>
        {
            Layers.Configure(scene.Physics);
            var ground = scene.CreateObject("Ground");
            ground.Layer = Layers.Ground;
            NaturalGround.Slab(ground, 2000f);
            Head = Stand(scene, "PlayerHead", Layers.SnakeHead, trigger: true, h => h.AddComponent<SnakeHead>(x => x._isHelper = false));
            HelperHead = Stand(scene, "HelperHead", Layers.SnakeHead, trigger: true, h => h.AddComponent<SnakeHead>());
            Body = Stand(scene, "Segment", Layers.SnakeBody, trigger: false, h => h.AddComponent<DragonBody>());
            Root = scene.CreateObject("Props");
            build(new PropsBuilder(new Models(new Palette())), Root);
        }, new HeadlessOptions { Seed = seed });
    }

    public HeadlessGame Game { get; }

    public GameObject Root { get; private set; } = null!;

    public Transform Head { get; private set; } = null!;

    public Transform HelperHead { get; private set; } = null!;

    public Transform Body { get; private set; } = null!;

    public void Steps(int steps) => Game.Engine.Step(steps);

    /// <summary>Moves <paramref name="mover"/> from <paramref name="from"/> to <paramref name="to"/> at the snake's cruising speed, a step at a time.</summary>
    public void Glide(Transform mover, Vector3 from, Vector3 to, float perStep = 0.56f)
    {
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / perStep);
        for (var i = 0; i <= steps; i++)
        {
            mover.Position = Vector3.Lerp(from, to, (float)i / steps);
            Steps(1);
        }
        mover.Position = Away;
    }

    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        Root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    private static Transform Stand(Scene scene, string name, int layer, bool trigger, Action<GameObject> mark)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = Away;
        o.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = trigger;
            c.Radius = 0.5f;
            c.Center = new Vector3(0, 0.45f, 0);
        });
        mark(o);
        return o.Transform;
    }
}
