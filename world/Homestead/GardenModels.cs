/*
 * Composes the garden's props from coloured primitives, each part given by position, size and
 * sometimes rotation in degrees. Most methods add a named child to the parent they are given and
 * return it, so a caller can scale or move the model without touching the parent. Produce and the
 * sacks stand on or above the origin, while the bag, can and basket hang below it, since that
 * origin is where they are held. Soil differs: it adds its parts directly to the parent and
 * returns the slab's renderer, through which the bed's look can be changed later.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Homestead;

/// <summary>
/// The garden's models, built from primitives: the produce (pineapple, carrot, strawberry), the farmer's
/// tools (seed bag, watering can, scissors), the soil of a bed section and the seed seller's stand.
/// </summary>
public sealed class GardenModels(Models models)
{
    /// <summary>
    /// Also used by GardenBuilder for the leaf burst, so a change here recolours the crowns and the
    /// burst together.
    /// </summary>
    public static readonly Rgba Leaf = new(67, 160, 71);
    public static readonly Rgba DarkLeaf = new(46, 125, 50);

    /// <summary>The soil of a bed in each phase, empty to harvesting: dry, raked, wet, deep green, golden.</summary>
    public static readonly Rgba[] SoilByPhase =
    [
        new(176, 132, 92),
        new(141, 100, 66),
        new(93, 64, 45),
        new(85, 92, 52),
        new(166, 138, 70),
    ];

    public Models Models => models;

    /// <summary>The produce of <paramref name="kind"/> (Flower1 pineapple, Flower2 carrot, Flower3 strawberry), resting on the object's origin.</summary>
    public GameObject Produce(GameObject parent, WalletCurrencyType kind) => kind switch
    {
        WalletCurrencyType.Flower2 => Carrot(parent),
        WalletCurrencyType.Flower3 => Strawberry(parent),
        _ => Pineapple(parent),
    };

    /// <summary>A picture-sized strawberry for the HUD icon.</summary>
    public GameObject StrawberryIcon()
    {
        // Builds on a template of its own and not under a parent, and reuses the crop's model so
        // that icon and crop look alike.
        var root = GameObject.CreateTemplate("StrawberryIcon");
        Strawberry(root);
        return root;
    }

    private GameObject Pineapple(GameObject parent)
    {
        var model = parent.CreateChild("Pineapple");
        models.Part(model, "Fruit", Shape.Sphere, new Rgba(222, 166, 44), new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.85f, 0.6f));
        for (var i = 0; i < 3; i++)
        {
            // Three bands at heights 0.25, 0.45 and 0.65. The distance from the middle band
            // narrows the outer two, 0.53 against 0.61, to follow the round fruit.
            models.Part(model, "Scale", Shape.Cylinder, new Rgba(170, 118, 32), new Vector3(0f, 0.25f + i * 0.2f, 0f), new Vector3(0.61f - Math.Abs(i - 1) * 0.08f, 0.04f, 0.61f - Math.Abs(i - 1) * 0.08f));
        }
        // Five leaves lean out by 35 degrees around one upright darker leaf. Both crowns start at
        // 0.85, just inside the top of the fruit, so no gap shows.
        Crown(model, new Vector3(0f, 0.85f, 0f), 5, 0.5f, 0.13f, 35f, Leaf);
        Crown(model, new Vector3(0f, 0.85f, 0f), 1, 0.6f, 0.15f, 0f, DarkLeaf);
        return model;
    }

    private GameObject Carrot(GameObject parent)
    {
        var model = parent.CreateChild("Carrot");
        // A cone points up, so the half turn puts the tip down. Centred at 0.45 with a height of
        // 0.9, the tip rests on the origin.
        models.Part(model, "Root", Shape.Cone, new Rgba(245, 124, 0), new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.42f), new Vector3(0f, 0f, 180f));
        // A flattened sphere rounds off the flat base of the cone, which faces up after the turn.
        models.Part(model, "Shoulder", Shape.Sphere, new Rgba(251, 140, 0), new Vector3(0f, 0.88f, 0f), new Vector3(0.42f, 0.16f, 0.42f));
        Crown(model, new Vector3(0f, 0.9f, 0f), 4, 0.5f, 0.11f, 20f, new Rgba(76, 175, 80));
        return model;
    }

    private GameObject Strawberry(GameObject parent)
    {
        var model = parent.CreateChild("Strawberry");
        var red = new Rgba(229, 57, 53);
        models.Part(model, "Berry", Shape.Cone, red, new Vector3(0f, 0.32f, 0f), new Vector3(0.6f, 0.62f, 0.6f), new Vector3(0f, 0f, 180f));
        models.Part(model, "Top", Shape.Sphere, red, new Vector3(0f, 0.6f, 0f), new Vector3(0.62f, 0.3f, 0.62f));
        for (var i = 0; i < 6; i++)
        {
            // Six seeds 60 degrees apart; the remainder alternates their heights between 0.42 and
            // 0.54, which makes a zigzag around the berry.
            var a = i * MathF.Tau / 6f;
            models.Part(model, "Seed", Shape.Sphere, new Rgba(255, 235, 59), new Vector3(MathF.Sin(a) * 0.24f, 0.42f + (i % 2) * 0.12f, MathF.Cos(a) * 0.24f), new Vector3(0.06f));
        }
        // A lean of 75 degrees lays the leaves almost flat, like a cap on the berry.
        Crown(model, new Vector3(0f, 0.72f, 0f), 5, 0.26f, 0.14f, 75f, Leaf);
        return model;
    }

    /// <summary>
    /// Places count leaves evenly around a point, each tilted by lean degrees from upright. Five
    /// leaves stand 72 degrees apart; a count of zero adds nothing.
    /// </summary>
    private void Crown(GameObject model, Vector3 from, int count, float length, float width, float lean, Rgba color)
    {
        for (var i = 0; i < count; i++)
        {
            var yaw = i * 360f / count;
            var turn = MathUtil.Euler(lean, yaw, 0f);
            // A part is placed by its centre, so the leaf is moved half its length along its own
            // tilted axis to keep its base at the starting point. The turn used for the position
            // and the angles given to the part must agree, or the leaves come loose from the
            // fruit.
            models.Part(model, "Leaf", Shape.Cone, color, from + Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), turn), new Vector3(width, length, width), new Vector3(lean, yaw, 0f));
        }
    }

    /// <summary>A burlap seed bag, open at the top with seeds showing, hanging from the hand.</summary>
    public GameObject SeedBag(GameObject parent)
    {
        // The parts lie around and below the origin, which is the hand; the label at z 0.28 sits
        // on the front surface of the bag.
        var model = parent.CreateChild("SeedBagModel");
        var burlap = new Rgba(190, 150, 95);
        models.Part(model, "Bag", Shape.Sphere, burlap, new Vector3(0f, -0.28f, 0.1f), new Vector3(0.42f, 0.5f, 0.36f));
        models.Part(model, "Neck", Shape.Cylinder, burlap.Scale(0.85f), new Vector3(0f, -0.03f, 0.1f), new Vector3(0.24f, 0.12f, 0.24f));
        models.Part(model, "Seeds", Shape.Sphere, new Rgba(255, 224, 130), new Vector3(0f, 0.03f, 0.1f), new Vector3(0.2f, 0.08f, 0.2f));
        models.Part(model, "Label", Shape.Box, new Rgba(124, 179, 66), new Vector3(0f, -0.3f, 0.28f), new Vector3(0.2f, 0.16f, 0.02f));
        return model;
    }

    /// <summary>A green watering can with its handle in the hand and the spout pointing ahead.</summary>
    public GameObject WaterCan(GameObject parent)
    {
        var model = parent.CreateChild("WaterCanModel");
        var green = new Rgba(38, 166, 154);
        models.Part(model, "Body", Shape.Cylinder, green, new Vector3(0f, -0.32f, 0.05f), new Vector3(0.42f, 0.4f, 0.42f));
        models.Part(model, "Handle", Shape.Torus, green.Scale(0.8f), new Vector3(0f, -0.05f, 0.05f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 90f, 90f));
        // Tilted 55 degrees forward, the spout's upper end comes to about y -0.16 and z 0.6. The
        // rose below uses the same tilt and sits there, so moving or turning one means adjusting
        // the other.
        models.Part(model, "Spout", Shape.Cylinder, green, new Vector3(0f, -0.3f, 0.4f), new Vector3(0.07f, 0.5f, 0.07f), new Vector3(55f, 0f, 0f));
        models.Part(model, "Rose", Shape.Cylinder, new Rgba(176, 190, 197), new Vector3(0f, -0.14f, 0.6f), new Vector3(0.14f, 0.05f, 0.14f), new Vector3(55f, 0f, 0f));
        return model;
    }

    /// <summary>A wicker basket with a handle, heaped with produce: the harvest.</summary>
    public GameObject Basket(GameObject parent)
    {
        var model = parent.CreateChild("BasketModel");
        var wicker = new Rgba(188, 143, 90);
        models.Part(model, "Basket", Shape.Cylinder, wicker, new Vector3(0f, -0.3f, 0f), new Vector3(0.6f, 0.3f, 0.6f));
        models.Part(model, "Rim", Shape.Torus, wicker.Scale(0.8f), new Vector3(0f, -0.15f, 0f), new Vector3(0.6f, 1f, 0.6f));
        models.Part(model, "Handle", Shape.Torus, wicker.Scale(0.8f), new Vector3(0f, -0.15f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90f, 0f, 0f));
        // The fruit colours of the pineapple, carrot and strawberry models, repeated by value;
        // recolouring a crop does not reach the basket.
        Rgba[] heap = [new(222, 166, 44), new(245, 124, 0), new(229, 57, 53)];
        for (var i = 0; i < heap.Length; i++)
        {
            var a = i * MathF.Tau / heap.Length;
            models.Part(model, "Produce", Shape.Sphere, heap[i], new Vector3(MathF.Sin(a) * 0.14f, -0.1f, MathF.Cos(a) * 0.14f), new Vector3(0.2f));
        }
        return model;
    }

    /// <summary>Garden scissors: two steel blades with red handles, points ahead.</summary>
    public GameObject Scissors(GameObject parent)
    {
        var model = parent.CreateChild("ScissorsModel");
        var steel = new Rgba(207, 216, 220);
        var red = new Rgba(211, 47, 47);
        // The two halves mirror each other about x = 0: the side flips both the offset and the 8
        // degree turn, so the blades spread apart from near the pivot.
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(model, "Blade", Shape.Box, steel, new Vector3(side * 0.04f, -0.05f, 0.3f), new Vector3(0.05f, 0.02f, 0.45f), new Vector3(0f, side * 8f, 0f));
            models.Part(model, "Handle", Shape.Torus, red, new Vector3(side * 0.09f, -0.05f, -0.04f), new Vector3(0.16f, 0.16f, 0.16f));
        }
        models.Part(model, "Pivot", Shape.Sphere, new Rgba(96, 125, 139), new Vector3(0f, -0.04f, 0.1f), new Vector3(0.06f));
        return model;
    }

    /// <summary>The soil of a bed section: a raised slab with a wooden rim, <paramref name="size"/> across (x, z).</summary>
    public ShapeRenderer Soil(GameObject parent, Vector3 centre, Vector2 size)
    {
        var wood = new Rgba(141, 110, 99);
        foreach (var side in new[] { -1f, 1f })
        {
            // The rim lies outside the given size, its inner faces touching the soil. The x beams
            // are longer by two beam widths to close the corners, and the z beams fit between
            // them: a 6 by 4.5 bed has x beams of 6.48 and z beams of 4.5.
            models.Part(parent, "RimX", Shape.Box, wood, centre + new Vector3(0f, 0.12f, side * (size.Y / 2f + 0.12f)), new Vector3(size.X + 0.48f, 0.24f, 0.24f));
            models.Part(parent, "RimZ", Shape.Box, wood, centre + new Vector3(side * (size.X / 2f + 0.12f), 0.12f, 0f), new Vector3(0.24f, 0.24f, size.Y));
        }
        // The slab stands on the parent's ground, 0.16 high, and the rim rises 0.08 above it. It
        // begins in the colour of the first phase.
        var soil = models.Part(parent, "Soil", Shape.Box, SoilByPhase[0], centre + new Vector3(0f, 0.08f, 0f), new Vector3(size.X, 0.16f, size.Y));
        return soil.GetComponent<ShapeRenderer>()!;
    }

    /// <summary>A small mound of soil, the look of one planting spot.</summary>
    public void Mound(GameObject spot) =>
        models.Part(spot, "Mound", Shape.Sphere, new Rgba(109, 76, 65), new Vector3(0f, 0.16f, 0f), new Vector3(0.7f, 0.16f, 0.7f));

    /// <summary>The seed seller's stand: a table with seed sacks under a green awning, facing −z.</summary>
    public GameObject Stand(GameObject parent, Vector3 at)
    {
        var stand = parent.CreateChild("SeedStand");
        // A local position, so the place is relative to the parent.
        stand.Transform.LocalPosition = at;
        var wood = new Rgba(161, 110, 72);
        models.Part(stand, "Table", Shape.Box, wood, new Vector3(0f, 0.9f, 0f), new Vector3(4f, 0.2f, 1.6f));
        foreach (var x in new[] { -1.8f, 1.8f })
        {
            foreach (var z in new[] { -0.6f, 0.6f }) models.Part(stand, "Leg", Shape.Box, wood.Scale(0.8f), new Vector3(x, 0.4f, z), new Vector3(0.16f, 0.8f, 0.16f));
            // One post for each side, at the back (z 0.7), so the front towards -z stays open; the
            // inner loop gives each side two legs.
            models.Part(stand, "Post", Shape.Box, wood.Scale(0.8f), new Vector3(x, 1.8f, 0.7f), new Vector3(0.16f, 3.6f, 0.16f));
        }
        for (var i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? new Rgba(67, 160, 71) : new Rgba(241, 248, 233);
            // Five stripes of 0.88 lie edge to edge, centred from -1.76 to 1.76, so the awning is
            // 4.4 wide and overhangs the 4 wide table by 0.2 on each side.
            models.Part(stand, "Awning", Shape.Box, stripe, new Vector3(-1.76f + i * 0.88f, 3.4f, 0.1f), new Vector3(0.88f, 0.15f, 2.2f), new Vector3(-14f, 0f, 0f));
        }
        Rgba[] sacks = [new(222, 166, 44), new(245, 124, 0), new(229, 57, 53)];
        for (var i = 0; i < sacks.Length; i++)
        {
            var sack = models.Part(stand, "Sack", Shape.Sphere, new Rgba(190, 150, 95), new Vector3(-1.2f + i * 1.2f, 1.3f, 0f), new Vector3(0.8f, 0.7f, 0.7f));
            // The seeds are a child of the sack, so their position counts from the sack's centre
            // and they move with it.
            models.Part(sack, "Seeds", Shape.Sphere, sacks[i], new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.2f, 0.7f));
        }
        Models.Shadow(stand, 2.6f, 0.3f);
        return stand;
    }
}
