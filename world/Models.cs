using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>Builds the procedural low-poly models: small trees of primitive parts under one object.</summary>
public sealed class Models(Palette palette)
{
    public Palette Palette { get; } = palette;

    /// <summary>Adds a primitive part under <paramref name="parent"/>.</summary>
    public GameObject Part(GameObject parent, string name, Shape shape, Rgba color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (euler is { } e) part.Transform.LocalRotation = MathUtil.Euler(e);
        var material = Palette.Get(color);
        part.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
        });
        return part;
    }

    public static void Shadow(GameObject obj, float radius, float strength = 0.35f) =>
        obj.AddComponent<BlobShadow>(s =>
        {
            s.Radius = radius;
            s.Strength = strength;
        });

    /// <summary>The snake's head: a rounded wedge with eyes and a forked tongue, facing +z, resting on the ground.</summary>
    public GameObject SnakeHead(GameObject parent, float size, Rgba skin, Rgba belly)
    {
        var model = parent.CreateChild("HeadModel");
        var h = size * 0.5f;
        Part(model, "Skull", Shape.Sphere, skin, new Vector3(0, h * 0.95f, 0), new Vector3(size * 1.05f, size * 0.85f, size * 1.25f));
        Part(model, "Snout", Shape.Sphere, skin, new Vector3(0, h * 0.8f, size * 0.5f), new Vector3(size * 0.8f, size * 0.55f, size * 0.8f));
        Part(model, "Jaw", Shape.Sphere, belly, new Vector3(0, h * 0.45f, size * 0.25f), new Vector3(size * 0.85f, size * 0.35f, size * 1.0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(model, side < 0 ? "EyeL" : "EyeR", Shape.Sphere, Rgba.White, new Vector3(side * size * 0.32f, h * 1.55f, size * 0.3f), new Vector3(size * 0.32f));
            Part(eye, "Pupil", Shape.Sphere, new Rgba(25, 25, 35), new Vector3(0, 0.05f, 0.35f), new Vector3(0.55f));
        }
        var tongue = Part(model, "Tongue", Shape.Box, new Rgba(230, 57, 70), new Vector3(0, h * 0.55f, size * 0.95f), new Vector3(size * 0.08f, size * 0.03f, size * 0.45f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(tongue, "Fork", Shape.Box, new Rgba(230, 57, 70), new Vector3(side * 0.9f, 0, 0.6f), new Vector3(1f, 1f, 0.4f), new Vector3(0, side * 30f, 0));
        }
        Shadow(model, size * 0.75f);
        return model;
    }

    /// <summary>A body segment's look: a round bead resting on the ground, its stripe on top.</summary>
    public GameObject SnakeSegment(GameObject parent, float size, Material skin)
    {
        var model = parent.CreateChild("SegmentModel");
        var bead = model.CreateChild("Bead");
        bead.Transform.LocalPosition = new Vector3(0, size * 0.45f, 0);
        bead.Transform.LocalScale = new Vector3(size, size * 0.9f, size * 1.15f);
        bead.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Sphere;
            r.Material = skin;
        });
        Shadow(model, size * 0.6f);
        return model;
    }

    public GameObject Tree(GameObject parent, string name, Vector3 position, float height, float yaw, Rgba leaves)
    {
        var tree = parent.CreateChild(name);
        tree.Transform.LocalPosition = position;
        tree.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        var trunk = height * 0.35f;
        Part(tree, "Trunk", Shape.Cylinder, new Rgba(121, 85, 72), new Vector3(0, trunk * 0.5f, 0), new Vector3(height * 0.12f, trunk, height * 0.12f));
        Part(tree, "Crown", Shape.Cone, leaves, new Vector3(0, trunk + height * 0.3f, 0), new Vector3(height * 0.6f, height * 0.6f, height * 0.6f));
        Part(tree, "Top", Shape.Cone, leaves.Scale(1.12f), new Vector3(0, trunk + height * 0.6f, 0), new Vector3(height * 0.42f, height * 0.45f, height * 0.42f));
        Shadow(tree, height * 0.35f);
        return tree;
    }

    public GameObject Rock(GameObject parent, string name, Vector3 position, float size, float yaw)
    {
        var rock = parent.CreateChild(name);
        rock.Transform.LocalPosition = position;
        rock.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        Part(rock, "Stone", Shape.Sphere, new Rgba(158, 158, 158), new Vector3(0, size * 0.25f, 0), new Vector3(size, size * 0.6f, size * 0.8f));
        Part(rock, "Pebble", Shape.Sphere, new Rgba(189, 189, 189), new Vector3(size * 0.45f, size * 0.12f, size * 0.2f), new Vector3(size * 0.45f, size * 0.3f, size * 0.4f));
        Shadow(rock, size * 0.6f, 0.25f);
        return rock;
    }

    public GameObject GrassTuft(GameObject parent, string name, Vector3 position, Rgba color, float yaw)
    {
        var tuft = parent.CreateChild(name);
        tuft.Transform.LocalPosition = position;
        tuft.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        for (var i = -1; i <= 1; i++)
        {
            var h = 0.9f + (i == 0 ? 0.5f : 0f);
            Part(tuft, "Blade", Shape.Cone, color, new Vector3(i * 0.35f, h * 0.5f, 0), new Vector3(0.35f, h, 0.35f), new Vector3(0, 0, -i * 20f));
        }
        return tuft;
    }
}
