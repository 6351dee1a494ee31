/*
 * Assembles each animal from primitive shapes and returns the handles that its animation needs.
 * Every public method follows the same path: it creates a "Model" object under the given parent,
 * fills a "Body" child with shapes, hangs the legs beside that body, adds a shadow and packs the
 * model, body and leg pivots into an AnimalLook. Because legs and shadow are children of the model
 * and not of the body, bobbing the body leaves them where they are. Birds make two legs directly
 * through Leg, while the others go through FourLegs, which calls Leg four times.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World.Farms;

/// <summary>The look of one farm animal: its model, the body part that bobs and the legs that swing.</summary>
public sealed record AnimalLook(GameObject Model, Transform Body, IReadOnlyList<Transform> Legs);

/// <summary>
/// The five farm animals as small low-poly models facing +z and standing on y = 0. Each body is one
/// part that can bob; each leg hangs from a hip pivot so that it can swing. Four-legged animals list their
/// legs front left, front right, back left, back right.
/// </summary>
public sealed class AnimalModels(Models models)
{
    private static readonly Rgba Feather = Rgba.Hex("#fafafa");
    /// <summary>
    /// Also colours the chicken's wattle.
    /// </summary>
    private static readonly Rgba Comb = Rgba.Hex("#e53935");
    private static readonly Rgba Beak = Rgba.Hex("#fbc02d");
    private static readonly Rgba BirdLeg = Rgba.Hex("#ffa726");
    private static readonly Rgba DuckYellow = Rgba.Hex("#ffeb3b");
    /// <summary>
    /// Also colours the duck's legs and feet.
    /// </summary>
    private static readonly Rgba Bill = Rgba.Hex("#fb8c00");
    private static readonly Rgba Wool = Rgba.Hex("#f5f5f5");
    /// <summary>
    /// Also colours the sheep's ears, legs and feet, not just its face.
    /// </summary>
    private static readonly Rgba SheepFace = Rgba.Hex("#212121");
    /// <summary>
    /// Shared with the cow's muzzle and udder, so a change here alters both animals.
    /// </summary>
    private static readonly Rgba PigPink = Rgba.Hex("#f8bbd0");
    /// <summary>
    /// Also used for the pig's tail and feet.
    /// </summary>
    private static readonly Rgba Snout = Rgba.Hex("#f48fb1");
    private static readonly Rgba Nostril = Rgba.Hex("#ad1457");
    private static readonly Rgba CowWhite = Rgba.Hex("#fafafa");
    private static readonly Rgba CowPatch = Rgba.Hex("#212121");
    private static readonly Rgba Horn = Rgba.Hex("#fff3e0");
    private static readonly Rgba Hoof = Rgba.Hex("#424242");
    /// <summary>
    /// Used for every animal but the sheep, whose dark face needs white eyes.
    /// </summary>
    private static readonly Rgba Eye = Rgba.Hex("#212121");

    /// <summary>
    /// Left comes first, and the order of the returned legs depends on it; elsewhere the values
    /// serve only to mirror a part across the body.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>About a unit tall: white with a red comb and a yellow beak.</summary>
    public AnimalLook Chicken(GameObject parent)
    {
        var model = parent.CreateChild("Model");
        var body = model.CreateChild("Body");
        models.Part(body, "Torso", Shape.Sphere, Feather, new Vector3(0, 0.55f, 0), new Vector3(0.6f, 0.55f, 0.75f));
        // Shapes stand along y until turned; a negative angle about x tips the cone's point
        // backwards, away from the head.
        models.Part(body, "Tail", Shape.Cone, Feather, new Vector3(0, 0.75f, -0.35f), new Vector3(0.3f, 0.35f, 0.2f), new Vector3(-40, 0, 0));
        models.Part(body, "Head", Shape.Sphere, Feather, new Vector3(0, 0.9f, 0.28f), new Vector3(0.34f));
        models.Part(body, "Comb", Shape.Box, Comb, new Vector3(0, 1.08f, 0.28f), new Vector3(0.06f, 0.14f, 0.22f));
        // The 90 degree turn lays the cone along z with its point forward. Its length of 0.16 then
        // spans z = 0.42 to 0.58, so the base is sunk into the head, whose front is at 0.28 + 0.17
        // = 0.45.
        models.Part(body, "Beak", Shape.Cone, Beak, new Vector3(0, 0.88f, 0.5f), new Vector3(0.1f, 0.16f, 0.1f), new Vector3(90, 0, 0));
        models.Part(body, "Wattle", Shape.Sphere, Comb, new Vector3(0, 0.8f, 0.42f), new Vector3(0.07f, 0.12f, 0.07f));
        foreach (var side in Sides)
        {
            models.Part(body, "Wing", Shape.Sphere, Feather, new Vector3(side * 0.3f, 0.58f, -0.02f), new Vector3(0.12f, 0.35f, 0.5f));
            models.Part(body, "Eye", Shape.Sphere, Eye, new Vector3(side * 0.13f, 0.95f, 0.38f), new Vector3(0.06f));
        }
        // ToList creates the legs here, once. Select alone is lazy, and each pass over its result
        // would add another pair of legs to the model. The hip height and the leg length must
        // match (both 0.3) for the feet to stand on the ground.
        var legs = Sides.Select(side => Leg(model, new Vector3(side * 0.12f, 0.3f, 0.02f), 0.3f, 0.06f, BirdLeg, BirdLeg)).ToList();
        Models.Shadow(model, 0.45f);
        return new AnimalLook(model, body.Transform, legs);
    }

    /// <summary>A little shorter than the chicken: yellow with an orange bill.</summary>
    public AnimalLook Duck(GameObject parent)
    {
        var model = parent.CreateChild("Model");
        var body = model.CreateChild("Body");
        models.Part(body, "Torso", Shape.Sphere, DuckYellow, new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.5f, 0.85f));
        models.Part(body, "Tail", Shape.Cone, DuckYellow, new Vector3(0, 0.6f, -0.42f), new Vector3(0.25f, 0.3f, 0.15f), new Vector3(-60, 0, 0));
        models.Part(body, "Head", Shape.Sphere, DuckYellow, new Vector3(0, 0.8f, 0.3f), new Vector3(0.36f));
        models.Part(body, "Bill", Shape.Box, Bill, new Vector3(0, 0.76f, 0.55f), new Vector3(0.2f, 0.07f, 0.26f));
        foreach (var side in Sides)
        {
            // Tinted a little off the body colour so that the wings can be told from the torso.
            models.Part(body, "Wing", Shape.Sphere, DuckYellow.Scale(0.95f), new Vector3(side * 0.3f, 0.5f, -0.05f), new Vector3(0.12f, 0.3f, 0.5f));
            models.Part(body, "Eye", Shape.Sphere, Eye, new Vector3(side * 0.13f, 0.86f, 0.4f), new Vector3(0.06f));
        }
        // As with the chicken, the hip height equals the leg length, here 0.22, and the list must
        // be built at once.
        var legs = Sides.Select(side => Leg(model, new Vector3(side * 0.13f, 0.22f, 0.05f), 0.22f, 0.06f, Bill, Bill)).ToList();
        Models.Shadow(model, 0.45f);
        return new AnimalLook(model, body.Transform, legs);
    }

    /// <summary>About one and a half units tall: a cluster of white wool puffs with a black face and legs.</summary>
    public AnimalLook Sheep(GameObject parent)
    {
        var model = parent.CreateChild("Model");
        var body = model.CreateChild("Body");
        models.Part(body, "Wool", Shape.Sphere, Wool, new Vector3(0, 0.95f, 0), new Vector3(1.0f, 0.75f, 1.25f));
        models.Part(body, "Crown", Shape.Sphere, Wool, new Vector3(0, 1.3f, 0), new Vector3(0.6f));
        models.Part(body, "Rump", Shape.Sphere, Wool, new Vector3(0, 1.0f, -0.6f), new Vector3(0.5f));
        foreach (var x in Sides)
        {
            // One puff for each pairing of the two signs, so four in all, at the corners of the
            // fleece.
            foreach (var z in Sides) models.Part(body, "Puff", Shape.Sphere, Wool, new Vector3(x * 0.35f, 1.15f, z * 0.35f), new Vector3(0.55f));
        }
        models.Part(body, "Face", Shape.Sphere, SheepFace, new Vector3(0, 1.1f, 0.75f), new Vector3(0.42f, 0.48f, 0.5f));
        models.Part(body, "Fringe", Shape.Sphere, Wool, new Vector3(0, 1.35f, 0.68f), new Vector3(0.3f));
        foreach (var side in Sides)
        {
            models.Part(body, "Ear", Shape.Sphere, SheepFace, new Vector3(side * 0.27f, 1.2f, 0.7f), new Vector3(0.25f, 0.08f, 0.12f));
            models.Part(body, "Eye", Shape.Sphere, Rgba.White, new Vector3(side * 0.14f, 1.18f, 0.97f), new Vector3(0.08f));
        }
        var legs = FourLegs(model, 0.28f, 0.4f, 0.6f, 0.14f, SheepFace, SheepFace);
        Models.Shadow(model, 0.85f);
        return new AnimalLook(model, body.Transform, legs);
    }

    /// <summary>About 1.3 units tall: pink, round, with a snout and a curly tail.</summary>
    public AnimalLook Pig(GameObject parent)
    {
        var model = parent.CreateChild("Model");
        var body = model.CreateChild("Body");
        models.Part(body, "Torso", Shape.Sphere, PigPink, new Vector3(0, 0.75f, 0), new Vector3(0.95f, 0.85f, 1.4f));
        models.Part(body, "Head", Shape.Sphere, PigPink, new Vector3(0, 0.9f, 0.75f), new Vector3(0.7f));
        // Turned so that the cylinder's 0.16 height becomes its depth, from z = 1.04 to 1.2; the
        // nostrils are centred on that front face at 1.2.
        models.Part(body, "Snout", Shape.Cylinder, Snout, new Vector3(0, 0.85f, 1.12f), new Vector3(0.36f, 0.16f, 0.36f), new Vector3(90, 0, 0));
        models.Part(body, "Tail", Shape.Torus, Snout, new Vector3(0, 0.85f, -0.72f), new Vector3(0.18f), new Vector3(90, 0, 0));
        foreach (var side in Sides)
        {
            models.Part(body, "Nostril", Shape.Sphere, Nostril, new Vector3(side * 0.07f, 0.87f, 1.2f), new Vector3(0.06f));
            // The angle takes the opposite sign to the side, which tips both ears outwards: on the
            // right, −25 degrees about z leans the tip toward +x.
            models.Part(body, "Ear", Shape.Cone, PigPink, new Vector3(side * 0.22f, 1.27f, 0.7f), new Vector3(0.2f, 0.22f, 0.1f), new Vector3(0, 0, -side * 25));
            models.Part(body, "Eye", Shape.Sphere, Eye, new Vector3(side * 0.17f, 1.02f, 1.02f), new Vector3(0.07f));
        }
        var legs = FourLegs(model, 0.28f, 0.42f, 0.38f, 0.2f, PigPink, Snout);
        Models.Shadow(model, 0.8f);
        return new AnimalLook(model, body.Transform, legs);
    }

    /// <summary>About 2.5 units tall: white with black patches, horns and a pink muzzle.</summary>
    public AnimalLook Cow(GameObject parent)
    {
        var model = parent.CreateChild("Model");
        var body = model.CreateChild("Body");
        models.Part(body, "Torso", Shape.Box, CowWhite, new Vector3(0, 1.45f, 0), new Vector3(1.2f, 1.0f, 2.0f));
        // The patches are placed by hand rather than mirrored, so the two flanks differ. Each is a
        // thin flattened sphere centred on or near the torso's surface (x = ±0.6, top at y =
        // 1.95), so that only a shallow bulge shows; moving or resizing the torso means moving
        // them too.
        models.Part(body, "Patch", Shape.Sphere, CowPatch, new Vector3(0.6f, 1.5f, 0.3f), new Vector3(0.05f, 0.55f, 0.7f));
        models.Part(body, "Patch", Shape.Sphere, CowPatch, new Vector3(-0.6f, 1.35f, -0.4f), new Vector3(0.05f, 0.5f, 0.8f));
        models.Part(body, "Patch", Shape.Sphere, CowPatch, new Vector3(0.15f, 1.96f, -0.5f), new Vector3(0.6f, 0.05f, 0.5f));
        models.Part(body, "Head", Shape.Box, CowWhite, new Vector3(0, 2.05f, 1.25f), new Vector3(0.65f, 0.7f, 0.75f));
        models.Part(body, "Muzzle", Shape.Box, PigPink, new Vector3(0, 1.88f, 1.65f), new Vector3(0.6f, 0.35f, 0.3f));
        // Centred on the belly line, 1.45 − 0.5 = 0.95, so its lower half hangs below the torso.
        models.Part(body, "Udder", Shape.Sphere, PigPink, new Vector3(0, 0.95f, -0.4f), new Vector3(0.45f, 0.3f, 0.45f));
        models.Part(body, "Tail", Shape.Box, CowWhite, new Vector3(0, 1.5f, -1.02f), new Vector3(0.06f, 0.8f, 0.06f));
        foreach (var side in Sides)
        {
            // Leans outwards by the same sign rule as the pig's ears.
            models.Part(body, "Horn", Shape.Cone, Horn, new Vector3(side * 0.28f, 2.5f, 1.15f), new Vector3(0.14f, 0.3f, 0.14f), new Vector3(0, 0, -side * 30));
            models.Part(body, "Ear", Shape.Box, CowWhite, new Vector3(side * 0.42f, 2.2f, 1.15f), new Vector3(0.3f, 0.08f, 0.15f));
            models.Part(body, "Eye", Shape.Sphere, Eye, new Vector3(side * 0.25f, 2.15f, 1.55f), new Vector3(0.1f));
            // Centred on the muzzle's front face, 1.65 + 0.15 = 1.8.
            models.Part(body, "Nostril", Shape.Sphere, Nostril, new Vector3(side * 0.13f, 1.9f, 1.8f), new Vector3(0.08f));
        }
        // The leg length of 0.95 is also the height of the torso's underside, so the legs meet the
        // body exactly; change the two together.
        var legs = FourLegs(model, 0.42f, 0.7f, 0.95f, 0.24f, CowWhite, Hoof);
        Models.Shadow(model, 1.3f);
        return new AnimalLook(model, body.Transform, legs);
    }

    /// <summary>
    /// Places each hip at a height equal to the leg length, which puts the feet at y = 0 whatever
    /// length is given. Both half sizes are distances from the model's centre to the hips, not to
    /// the outer edge of the legs.
    /// </summary>
    private List<Transform> FourLegs(GameObject model, float halfWidth, float halfLength, float length, float thickness, Rgba color, Rgba foot)
    {
        var legs = new List<Transform>(4);
        // Front before back, then left before right within each pair. For the cow the hips come
        // out at (−0.42, 0.7), (0.42, 0.7), (−0.42, −0.7) and (0.42, −0.7) in x and z.
        foreach (var z in new[] { halfLength, -halfLength })
        {
            foreach (var x in Sides) legs.Add(Leg(model, new Vector3(x * halfWidth, length, z), length, thickness, color, foot));
        }
        return legs;
    }

    /// <summary>A leg hanging from a hip pivot down to the ground, with a foot of its own colour at the bottom.</summary>
    private Transform Leg(GameObject model, Vector3 hip, float length, float thickness, Rgba color, Rgba foot)
    {
        // The pivot is an empty object at the hip with the shapes below it, so turning it swings
        // the whole leg from the top rather than about its middle.
        var pivot = model.CreateChild("Leg");
        pivot.Transform.LocalPosition = hip;
        models.Part(pivot, "Shank", Shape.Cylinder, color, new Vector3(0, -length * 0.5f, 0), new Vector3(thickness, length, thickness));
        // Raised by half its own height so that its underside lies exactly one leg length below
        // the hip: with length 0.95 and thickness 0.24 it is centred at −0.89, is 0.12 tall and
        // ends at −0.95. It is wider than the shank, which runs through it to the ground, and is
        // shifted forward to suggest toes.
        models.Part(pivot, "Foot", Shape.Cylinder, foot, new Vector3(0, -length + thickness * 0.25f, thickness * 0.2f), new Vector3(thickness * 1.3f, thickness * 0.5f, thickness * 1.5f));
        return pivot.Transform;
    }
}
