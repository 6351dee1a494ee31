using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.World.Farmer;

/// <summary>
/// The farm's pet: a tan dog with floppy ears, a red collar and a wagging tail, who trots on the
/// walkers' grid after a point wandering about the avatar in play; and its round icon on the HUD, beside the
/// level panel. Both wait hidden until the pet's activator brings them out.
/// </summary>
public static class PetBuilder
{
    /// <summary>The dog's top speed, a little above the snake's cruise so that it keeps up; units per second.</summary>
    public const float Speed = 30f;

    public const float Acceleration = 40f;

    /// <summary>How many times its modelled size the dog is drawn: big enough to be seen beside the snake.</summary>
    public const float Size = 1.5f;

    public const float Radius = 0.8f;

    /// <summary>How far the point may move before the dog plans its way again: a quick snake asks for fewer plans.</summary>
    public const float ReplanTolerance = 1.5f;

    /// <summary>Where the pet stands until it is first brought out (beside the farmer's start).</summary>
    public static readonly Vector3 Start = new(0f, 0f, -34f);

    /// <summary>Where the wandering point starts, about the avatar.</summary>
    public static readonly Vector3 FirstPoint = new(3.5f, 0f, 1f);

    private static readonly Rgba Fur = Rgba.Hex("#c68642");
    private static readonly Rgba Light = Rgba.Hex("#f3d9b1");
    private static readonly Rgba Ear = Rgba.Hex("#7b4a23");
    private static readonly Rgba Nose = Rgba.Hex("#212121");
    private static readonly Rgba Collar = Rgba.Hex("#e53935");
    private static readonly Rgba Tag = Rgba.Hex("#ffd54f");
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>What the builder made, for tests to reach.</summary>
    public sealed record PetBuilt(GameObject Root, NavAgent Agent, PetMover Mover, PetPointMover Point, PetAnchor Anchor, Image Icon);

    /// <summary>
    /// Builds the pet under <paramref name="parent"/> (the farm), following <paramref name="snakeHead"/> or the
    /// farmer's root, and hands it and its icon to <paramref name="activator"/>.
    /// </summary>
    public static PetBuilt Build(GameObject parent, Models models, PetActivator? activator, Transform snakeHead, Transform? farmer)
    {
        var root = parent.CreateChild("Pet");
        var anchorObject = root.CreateChild("PetAnchor");
        var anchor = anchorObject.AddComponent<PetAnchor>(a =>
        {
            a._snake = snakeHead;
            a._farmer = farmer;
        });
        var pointObject = anchorObject.CreateChild("PetPoint");
        // Beside the avatar rather than under it, until the point first wanders off.
        pointObject.Transform.LocalPosition = FirstPoint;
        var point = pointObject.AddComponent<PetPointMover>();

        var dog = root.CreateChild("Dog");
        dog.Transform.LocalPosition = Start;
        dog.Transform.Interpolate = true; // walked in fixed steps
        var (body, tail, legs) = Dog(models, dog);
        var agent = dog.AddComponent<NavAgent>(a =>
        {
            a.Speed = Speed;
            a.Acceleration = Acceleration;
            a.Radius = Radius;
            a.StoppingDistance = 0.3f;
            a.ReplanTolerance = ReplanTolerance;
            a.AngularSpeed = 540f;
            // The pet is only for show: nobody steps aside for it and it pushes nobody.
            a.KeepApart = false;
        });
        var animator = dog.AddComponent<Animator>();
        var mover = dog.AddComponent<PetMover>(m =>
        {
            m._agent = agent;
            m._target = pointObject.Transform;
        });
        dog.AddComponent<PetAnimator>(p =>
        {
            p._animator = animator;
            p._agent = agent;
        });
        dog.AddComponent<PetGait>(g =>
        {
            g._animator = animator;
            g._body = body;
            g._tail = tail;
            g._legs = legs;
        });

        var icon = Icon(parent);
        root.SetActive(false);
        icon.GameObject.SetActive(false);
        if (activator != null)
        {
            activator._pet = root;
            activator._petUI = icon;
        }
        return new PetBuilt(root, agent, mover, point, anchor, icon);
    }

    /// <summary>The dog's model facing +z on y = 0, about two units tall: returns its bobbing body, its tail pivot and its legs (front left, front right, back left, back right).</summary>
    private static (Transform Body, Transform Tail, List<Transform> Legs) Dog(Models models, GameObject parent)
    {
        var model = parent.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(Size);
        var body = model.CreateChild("Body");
        models.Part(body, "Torso", Shape.Capsule, Fur, new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90f, 0f, 0f));
        models.Part(body, "Belly", Shape.Sphere, Light, new Vector3(0f, 0.52f, 0.05f), new Vector3(0.4f, 0.3f, 0.7f));
        models.Part(body, "Chest", Shape.Sphere, Light, new Vector3(0f, 0.68f, 0.42f), new Vector3(0.38f, 0.4f, 0.3f));
        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.98f, 0.55f);
        models.Part(head, "Skull", Shape.Sphere, Fur, Vector3.Zero, new Vector3(0.46f, 0.44f, 0.46f));
        models.Part(head, "Muzzle", Shape.Box, Light, new Vector3(0f, -0.07f, 0.24f), new Vector3(0.24f, 0.18f, 0.24f));
        models.Part(head, "Nose", Shape.Sphere, Nose, new Vector3(0f, -0.02f, 0.37f), new Vector3(0.1f, 0.08f, 0.08f));
        models.Part(head, "Tongue", Shape.Box, Rgba.Hex("#f06292"), new Vector3(0f, -0.17f, 0.3f), new Vector3(0.08f, 0.02f, 0.1f), new Vector3(20f, 0f, 0f));
        foreach (var side in Sides)
        {
            models.Part(head, "Eye", Shape.Sphere, Nose, new Vector3(side * 0.11f, 0.07f, 0.2f), new Vector3(0.07f));
            models.Part(head, "Ear", Shape.Box, Ear, new Vector3(side * 0.22f, -0.02f, -0.02f), new Vector3(0.08f, 0.3f, 0.18f), new Vector3(0f, 0f, side * 18f));
        }
        models.Part(body, "Collar", Shape.Torus, Collar, new Vector3(0f, 0.8f, 0.4f), new Vector3(0.34f, 0.3f, 0.34f), new Vector3(70f, 0f, 0f));
        models.Part(body, "Tag", Shape.Sphere, Tag, new Vector3(0f, 0.68f, 0.55f), new Vector3(0.07f));
        var tail = body.CreateChild("Tail");
        tail.Transform.LocalPosition = new Vector3(0f, 0.78f, -0.5f);
        models.Part(tail, "Brush", Shape.Capsule, Fur, new Vector3(0f, 0f, -0.17f), new Vector3(0.1f, 0.12f, 0.1f), new Vector3(90f, 0f, 0f));
        models.Part(tail, "Tip", Shape.Sphere, Light, new Vector3(0f, 0f, -0.36f), new Vector3(0.11f));

        var legs = new List<Transform>(4);
        foreach (var z in new[] { 0.3f, -0.3f })
        {
            foreach (var x in Sides)
            {
                var hip = model.CreateChild("Leg");
                hip.Transform.LocalPosition = new Vector3(x * 0.16f, 0.45f, z);
                models.Part(hip, "Shank", Shape.Cylinder, Fur, new Vector3(0f, -0.22f, 0f), new Vector3(0.13f, 0.45f, 0.13f));
                models.Part(hip, "Paw", Shape.Sphere, Light, new Vector3(0f, -0.43f, 0.03f), new Vector3(0.16f, 0.08f, 0.19f));
                legs.Add(hip.Transform);
            }
        }
        Models.Shadow(model, 0.55f * Size);
        return (body.Transform, tail.Transform, legs);
    }

    // Drawn once by the host, so every load shares the same picture.
    private static readonly Lazy<Sprite> IconSprite = new(() =>
    {
        var template = GameObject.CreateTemplate("PetIcon");
        Dog(new Models(new Palette()), template);
        return new Sprite("Pet", template) { Yaw = 215f };
    });

    /// <summary>The pet's round badge right of the level panel at the top left.</summary>
    private static Image Icon(GameObject parent)
    {
        var badge = parent.CreateChild("PetIcon").AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = Vector2.Zero;
            i.Offset = new Vector2(214f, 14f);
            i.Size = new Vector2(60f, 60f);
            i.Color = new Rgba(0, 0, 0, 110);
            i.RoundedCorners = true;
            i.CornerRadius = 30f;
        });
        badge.GameObject.CreateChild("Dog").AddComponent<Image>(i =>
        {
            i.Size = new Vector2(54f, 54f);
            i.Sprite = IconSprite.Value;
        });
        return badge;
    }
}
