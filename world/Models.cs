/*
 * Assembles snake parts, scenery and farm buildings from coloured primitives, each model a small
 * tree of child objects. The composite models start from an empty child object, hang primitives
 * under it through Part, which takes its material from the shared palette, and most finish with a
 * blob shadow on the model's root. Offsets are local to that root, with y = 0 as the ground, so
 * moving or turning the root carries the whole model. Only renderers and shadows are added here,
 * so a model blocks nothing by itself.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>Builds the procedural low-poly models: small trees of primitive parts under one object.</summary>
public sealed class Models(Palette palette)
{
    /// <summary>
    /// Public so that code making its own renderers can take materials from the same palette, as
    /// NaturalGround does for its tiles.
    /// </summary>
    public Palette Palette { get; } = palette;

    /// <summary>Adds a primitive part under <paramref name="parent"/>.</summary>
    public GameObject Part(GameObject parent, string name, Shape shape, Rgba color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var part = parent.CreateChild(name);
        // Position and scale are relative to the parent, so a part hung under another part is also
        // multiplied by that part's scale. With no euler given, the rotation is left as the new
        // child has it.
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

    /// <summary>
    /// The shadow goes on the given object itself, not on a new child, and needs no palette, hence
    /// static. The broad, low models pass a strength below the default: 0.25 for the rock, 0.3 for
    /// the buildings.
    /// </summary>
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
        // Spheres are one unit across and centred on their position. For size 1 the skull is
        // centred at 0.475 and 0.85 tall, the jaw at 0.225 and 0.35 tall, so both end 0.05 above
        // the ground; change a height and its centre must move too.
        Part(model, "Skull", Shape.Sphere, skin, new Vector3(0, h * 0.95f, 0), new Vector3(size * 1.05f, size * 0.85f, size * 1.25f));
        Part(model, "Snout", Shape.Sphere, skin, new Vector3(0, h * 0.8f, size * 0.5f), new Vector3(size * 0.8f, size * 0.55f, size * 0.8f));
        Part(model, "Jaw", Shape.Sphere, belly, new Vector3(0, h * 0.45f, size * 0.25f), new Vector3(size * 0.85f, size * 0.35f, size * 1.0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(model, side < 0 ? "EyeL" : "EyeR", Shape.Sphere, Rgba.White, new Vector3(side * size * 0.32f, h * 1.55f, size * 0.3f), new Vector3(size * 0.32f));
            // Hung under the eye, so its numbers are fractions of the eye's size: for a head of
            // size 1 the eye is 0.32 across and the pupil 0.55 × 0.32 = 0.176, set 0.112 forward
            // of the eye's centre.
            Part(eye, "Pupil", Shape.Sphere, new Rgba(25, 25, 35), new Vector3(0, 0.05f, 0.35f), new Vector3(0.55f));
        }
        var tongue = Part(model, "Tongue", Shape.Box, new Rgba(230, 57, 70), new Vector3(0, h * 0.55f, size * 0.95f), new Vector3(size * 0.08f, size * 0.03f, size * 0.45f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Measured in the tongue's own stretched axes: for size 1 the 0.9 sideways is only
            // 0.072, the 0.6 forward is 0.27, and each prong is 0.4 × 0.45 = 0.18 long, turned 30
            // degrees to its own side.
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
        // The centre is at half the bead's height of 0.9 × size, which puts its underside exactly
        // at y = 0.
        bead.Transform.LocalPosition = new Vector3(0, size * 0.45f, 0);
        bead.Transform.LocalScale = new Vector3(size, size * 0.9f, size * 1.15f);
        // Part would look a material up by colour; the caller hands over a finished one here, so
        // the renderer is added directly.
        bead.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Sphere;
            r.Material = skin;
        });
        Shadow(model, size * 0.6f);
        return model;
    }

    /// <summary>
    /// The height sizes the parts but is not the final top. For height 10 the trunk runs from 0 to
    /// 3.5, the crown from 3.5 to 9.5 and the smaller, lighter cone from 7.25 to 11.75, its base
    /// hidden inside the crown.
    /// </summary>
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

    /// <summary>
    /// Both stones are sunk slightly so that no gap shows beneath their curved sides: for size 1
    /// the large one reaches 0.05 below the ground and the pebble 0.03.
    /// </summary>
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

    /// <summary>
    /// Its size is fixed, and it gets no shadow. The three blades stand at x = -0.35, 0 and 0.35,
    /// the middle one 1.4 tall and the outer two 0.9, each outer blade tilted 20 degrees away from
    /// the middle.
    /// </summary>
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

    /// <summary>
    /// The animal market: a wooden floor with a counter, four posts under a red-and-white striped awning
    /// and a sign board; the open side faces −z, toward the default camera.
    /// </summary>
    public GameObject MarketBuilding(GameObject parent, string name, Vector3 position)
    {
        var market = parent.CreateChild(name);
        market.Transform.LocalPosition = position;
        var wood = new Rgba(161, 110, 72);
        var darkWood = new Rgba(121, 85, 60);
        // Heights stack from here: the floor's top is at 0.3, where the counter begins, and the
        // counter ends at 1.5 inside its top board, whose upper face is at 1.625. Raising one
        // means raising those above it.
        Part(market, "Floor", Shape.Box, darkWood, new Vector3(0, 0.15f, 0), new Vector3(12f, 0.3f, 8f));
        Part(market, "Counter", Shape.Box, wood, new Vector3(0, 0.9f, -2.6f), new Vector3(10f, 1.2f, 1.2f));
        Part(market, "CounterTop", Shape.Box, new Rgba(230, 200, 150), new Vector3(0, 1.55f, -2.6f), new Vector3(10.4f, 0.15f, 1.5f));
        Part(market, "BackWall", Shape.Box, new Rgba(240, 230, 210), new Vector3(0, 2.3f, 3.6f), new Vector3(11.6f, 4.3f, 0.4f));
        foreach (var x in new[] { -5.6f, 5.6f })
        {
            foreach (var z in new[] { -3.6f, 3.6f }) Part(market, "Post", Shape.Box, darkWood, new Vector3(x, 2.4f, z), new Vector3(0.4f, 4.8f, 0.4f));
        }
        // Seven strips of 12 / 7 ≈ 1.714 cover the floor's width of 12 edge to edge, with centres
        // from -5.14 to 5.14. The odd count makes both outer strips red; another count needs a new
        // width and start.
        for (var i = 0; i < 7; i++)
        {
            var stripe = i % 2 == 0 ? new Rgba(229, 57, 53) : new Rgba(250, 250, 250);
            Part(market, "Awning", Shape.Box, stripe, new Vector3(-5.14f + i * 1.714f, 5.0f, -0.3f), new Vector3(1.714f, 0.25f, 8.8f), new Vector3(-12f, 0, 0));
        }
        foreach (var x in new[] { -3f, 0f, 3f })
        {
            Part(market, "Crate", Shape.Box, wood.Scale(1.1f), new Vector3(x, 2.0f, -2.6f), new Vector3(1.1f, 0.7f, 0.8f));
        }
        Part(market, "SignBoard", Shape.Box, new Rgba(93, 64, 55), new Vector3(0, 6.3f, -4.2f), new Vector3(6.5f, 1.5f, 0.2f));
        Shadow(market, 7f, 0.3f);
        return market;
    }

    /// <summary>A red barn with a grey gable roof, white trim and a crossed door facing −z.</summary>
    public GameObject Barn(GameObject parent, string name, Vector3 position)
    {
        var barn = parent.CreateChild(name);
        barn.Transform.LocalPosition = position;
        var red = new Rgba(183, 28, 28);
        var white = new Rgba(245, 245, 245);
        var roof = new Rgba(84, 110, 122);
        Part(barn, "Walls", Shape.Box, red, new Vector3(0, 3f, 0), new Vector3(12f, 6f, 14f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Each slab tilts down towards its own side. Half its width spans about 3.2 across, so
            // the two nearly meet at x = 0, about 9.6 high, and overhang the walls by about half a
            // unit.
            Part(barn, "Roof", Shape.Box, roof, new Vector3(side * 3.3f, 7.6f, 0), new Vector3(7.6f, 0.4f, 15f), new Vector3(0, 0, -side * 32f));
        }
        Part(barn, "Gable", Shape.Box, red, new Vector3(0, 6.8f, -6.9f), new Vector3(6.4f, 2.4f, 0.3f));
        // The walls' front face is at z = -7, and the layers step out from it: the door's face at
        // -7.15, the crossed trim's at -7.25. Keeping these gaps stops faces from sharing a plane
        // and flickering.
        Part(barn, "Door", Shape.Box, red.Scale(0.8f), new Vector3(0, 2f, -7.05f), new Vector3(4.4f, 4f, 0.2f));
        Part(barn, "TrimA", Shape.Box, white, new Vector3(0, 2f, -7.2f), new Vector3(0.3f, 5.6f, 0.1f), new Vector3(0, 0, 45f));
        Part(barn, "TrimB", Shape.Box, white, new Vector3(0, 2f, -7.2f), new Vector3(0.3f, 5.6f, 0.1f), new Vector3(0, 0, -45f));
        Part(barn, "DoorFrame", Shape.Box, white, new Vector3(0, 4.1f, -7.15f), new Vector3(4.8f, 0.3f, 0.1f));
        Part(barn, "Loft", Shape.Box, white, new Vector3(0, 6.6f, -7.1f), new Vector3(1.6f, 1.2f, 0.1f));
        // A cylinder stands along y, so 90 degrees about z lays the bale on its side; its centre
        // at 0.7, half its thickness, rests it on the ground.
        Part(barn, "Hay", Shape.Cylinder, new Rgba(255, 213, 79), new Vector3(4.5f, 0.7f, -8.5f), new Vector3(1.4f, 1.4f, 1.4f), new Vector3(0, 0, 90f));
        Part(barn, "Hay", Shape.Cylinder, new Rgba(249, 200, 60), new Vector3(-4.8f, 0.7f, -8.2f), new Vector3(1.4f, 1.4f, 1.4f), new Vector3(0, 0, 90f));
        Shadow(barn, 9f, 0.3f);
        return barn;
    }

    /// <summary>A horn: a cone standing on the head, leaning out by <paramref name="lean"/> degrees.</summary>
    public GameObject Horn(GameObject parent, string name, Rgba color, Vector3 position, float size, float lean) =>
        Part(parent, name, Shape.Cone, color, position, new Vector3(size * 0.35f, size, size * 0.35f), new Vector3(-15f, 0, lean));
}
