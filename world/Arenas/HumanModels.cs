/*
 * Builds the figure of an arena human from primitive shapes, choosing its colours by era and
 * variant. The build makes a scaled model, hangs torso and legs on it, dresses the torso for the
 * era, hangs the arms on the torso and puts a weapon in the right hand. It returns the joints as
 * transforms, so that other code can turn them without knowing the shapes. Only the colour tables
 * are shared, and they are read, not changed. The last era leaves the build with empty hands,
 * since its gun is added by a separate call.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World.Arenas;

/// <summary>The joints of a built human body that its clips turn, and the points its weapon uses.</summary>
public sealed record HumanBody(GameObject Model, Animator Animator, Transform Body, Transform LeftArm, Transform RightArm,
    Transform LeftLeg, Transform RightLeg, Transform Hand, Transform? HeldMissile);

/// <summary>
/// Builds the arena humans: stickman-like figures about 2 units tall facing +z, each era with its own
/// clothes and weapon (caveman fur and club, Roman tunic, helmet and sword, archer hood and bow, clerk
/// suit, tie and briefcase, spaceman suit, glass helmet and ray gun), in two or three colour variants.
/// </summary>
public sealed class HumanModels(Models models)
{
    /// <summary>
    /// Shared by the eras and picked by variant plus era, so the same variant number gets another
    /// skin in the next era.
    /// </summary>
    private static readonly Rgba[] Skins = [new(241, 194, 150), new(198, 134, 96), new(141, 85, 54)];

    /// <summary>The looks of one era's variants: clothes, trim.</summary>
    private static readonly (Rgba Cloth, Rgba Trim)[][] Looks =
    [
        [(new(141, 94, 52), new(94, 60, 30)), (new(166, 118, 68), new(110, 76, 40)), (new(120, 84, 56), new(70, 50, 30))],
        [(new(198, 40, 40), new(255, 202, 40)), (new(183, 28, 28), new(224, 224, 224)), (new(211, 47, 47), new(255, 179, 0))],
        [(new(56, 142, 60), new(121, 85, 72)), (new(46, 125, 50), new(93, 64, 55)), (new(85, 139, 47), new(109, 76, 65))],
        [(new(117, 117, 117), new(21, 101, 192)), (new(97, 97, 97), new(198, 40, 40)), (new(84, 110, 122), new(46, 125, 50))],
        [(new(240, 240, 240), new(255, 112, 67)), (new(224, 232, 240), new(41, 182, 246)), (new(236, 239, 241), new(171, 71, 188))],
    ];

    /// <summary>Figures are drawn a little larger than their round collider, so every era reads at a glance.</summary>
    public const float ModelScale = 1.3f;

    public Models Models { get; } = models;

    /// <summary>
    /// Era is a plain index from 0 to 4 here and throws outside that range; only the variant wraps
    /// in the methods below.
    /// </summary>
    public static int VariantCount(int era) => Looks[era].Length;

    /// <summary>
    /// Wraps the variant as the build does, so both agree on the colour: with three looks, variant
    /// 4 gives 4 % 3 = 1, the second. A negative variant would leave a negative index and throw.
    /// </summary>
    public Rgba Cloth(int era, int variant) => Looks[era][variant % Looks[era].Length].Cloth;

    public HumanBody Build(GameObject parent, int era, int variant)
    {
        var (cloth, trim) = Looks[era][variant % Looks[era].Length];
        // Era 1 with variant 2 gives 3 % 3 = 0, the first skin, although the clothes are the third
        // look.
        var skin = Skins[(variant + era) % Skins.Length];
        var m = Models;
        var model = parent.CreateChild("Body" + variant);
        // The scale sits on the model, so the sizes and positions below are written unscaled: the
        // hips at 0.95 end up at 0.95 * 1.3 = 1.235 above the parent's origin.
        model.Transform.LocalScale = new Vector3(ModelScale);
        var animator = model.AddComponent<Animator>();
        var body = model.CreateChild("Torso");
        body.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        m.Part(body, "Chest", Shape.Capsule, cloth, new Vector3(0, 0.35f, 0), new Vector3(0.55f, 0.35f, 0.4f));
        m.Part(body, "Head", Shape.Sphere, skin, new Vector3(0, 0.98f, 0), new Vector3(0.48f));
        m.Part(body, "Eyes", Shape.Box, new Rgba(33, 33, 33), new Vector3(0, 1.02f, 0.22f), new Vector3(0.26f, 0.06f, 0.04f));
        Dress(body, era, cloth, trim, skin);
        // The arms hang from the torso and lean with it, while the legs hang from the model and
        // stay put when the torso turns. The last era's suit covers the arms, so they take the
        // cloth colour instead of skin.
        var leftArm = Limb(body, "LeftArm", new Vector3(-0.34f, 0.62f, 0), era == 4 ? cloth : skin, 0.62f);
        var rightArm = Limb(body, "RightArm", new Vector3(0.34f, 0.62f, 0), era == 4 ? cloth : skin, 0.62f);
        // The first era goes bare-legged; the others wear the trim colour, darkened to 0.8.
        var leftLeg = Limb(model, "LeftLeg", new Vector3(-0.15f, 0.95f, 0), era == 0 ? skin : trim.Scale(0.8f), 0.9f);
        var rightLeg = Limb(model, "RightLeg", new Vector3(0.15f, 0.95f, 0), era == 0 ? skin : trim.Scale(0.8f), 0.9f);
        var hand = rightArm.CreateChild("Hand");
        // The arm is 0.62 long and hangs down from its joint, so this offset puts the hand at its
        // end. Change both together.
        hand.Transform.LocalPosition = new Vector3(0, -0.62f, 0.05f);
        // Null for every era but the third, so users of the record must expect no held missile.
        var held = Weapon(hand, era);
        Models.Shadow(model, 0.55f);
        return new HumanBody(model, animator, body.Transform, leftArm.Transform, rightArm.Transform, leftLeg.Transform, rightLeg.Transform, hand.Transform, held);
    }

    private GameObject Limb(GameObject parent, string name, Vector3 joint, Rgba color, float length)
    {
        // The limb object stands at the joint and the bone is pushed down by half its length, so
        // turning the limb swings it from its top end. A leg of 0.9 has its centre at -0.45 and
        // reaches from 0 to -0.9, which from a hip at 0.95 leaves the foot 0.05 above the model's
        // origin.
        var limb = parent.CreateChild(name);
        limb.Transform.LocalPosition = joint;
        Models.Part(limb, "Bone", Shape.Cylinder, color, new Vector3(0, -length * 0.5f, 0), new Vector3(0.15f, length, 0.15f));
        return limb;
    }

    private void Dress(GameObject body, int era, Rgba cloth, Rgba trim, Rgba skin)
    {
        var m = Models;
        switch (era)
        {
            case 0: // fur with spots and wild hair
                m.Part(body, "Fur", Shape.Cylinder, cloth, new Vector3(0, 0.05f, 0), new Vector3(0.62f, 0.3f, 0.46f));
                m.Part(body, "Spot", Shape.Sphere, trim, new Vector3(0.12f, 0.35f, 0.2f), new Vector3(0.14f, 0.14f, 0.06f));
                m.Part(body, "Hair", Shape.Sphere, new Rgba(62, 39, 35), new Vector3(0, 1.14f, -0.04f), new Vector3(0.56f, 0.3f, 0.52f));
                break;
            case 1: // tunic, gold belt, crested helmet
                m.Part(body, "Skirt", Shape.Cone, cloth, new Vector3(0, -0.02f, 0), new Vector3(0.7f, 0.4f, 0.55f), new Vector3(180, 0, 0));
                m.Part(body, "Belt", Shape.Cylinder, trim, new Vector3(0, 0.12f, 0), new Vector3(0.58f, 0.07f, 0.43f));
                m.Part(body, "Helmet", Shape.Sphere, new Rgba(189, 189, 189), new Vector3(0, 1.08f, 0), new Vector3(0.54f, 0.36f, 0.54f));
                m.Part(body, "Crest", Shape.Box, cloth, new Vector3(0, 1.3f, 0), new Vector3(0.08f, 0.2f, 0.5f));
                break;
            case 2: // hood and quiver
                m.Part(body, "Hood", Shape.Cone, cloth, new Vector3(0, 1.12f, -0.03f), new Vector3(0.58f, 0.55f, 0.58f));
                // The figure faces +z, so the negative z puts the quiver on its back.
                m.Part(body, "Quiver", Shape.Cylinder, trim, new Vector3(0.12f, 0.45f, -0.26f), new Vector3(0.16f, 0.55f, 0.16f), new Vector3(20, 0, 0));
                break;
            case 3: // suit, shirt, tie, neat hair
                m.Part(body, "Shirt", Shape.Box, Rgba.White, new Vector3(0, 0.45f, 0.16f), new Vector3(0.2f, 0.36f, 0.08f));
                m.Part(body, "Tie", Shape.Box, trim, new Vector3(0, 0.42f, 0.2f), new Vector3(0.07f, 0.3f, 0.04f));
                m.Part(body, "Hair", Shape.Sphere, new Rgba(78, 52, 46), new Vector3(0, 1.12f, -0.03f), new Vector3(0.5f, 0.22f, 0.5f));
                break;
            // Only era 4 gets here, because the colour lookup in the build has already thrown for
            // a number outside the table.
            default: // suit stripes, glass helmet, backpack
                m.Part(body, "Stripe", Shape.Cylinder, trim, new Vector3(0, 0.2f, 0), new Vector3(0.57f, 0.08f, 0.42f));
                // Drawn around the same centre as the head but 0.7 wide against 0.48, and half
                // see-through so that the face still shows.
                m.Part(body, "Glass", Shape.Sphere, new Rgba(144, 202, 249, 150), new Vector3(0, 0.98f, 0), new Vector3(0.7f));
                m.Part(body, "Pack", Shape.Box, new Rgba(158, 158, 158), new Vector3(0, 0.4f, -0.28f), new Vector3(0.4f, 0.5f, 0.18f));
                break;
        }
    }

    /// <summary>The weapon or tool in the right hand; for archers the arrow on the string is returned as the held missile.</summary>
    private Transform? Weapon(GameObject hand, int era)
    {
        var m = Models;
        switch (era)
        {
            case 0:
                m.Part(hand, "Club", Shape.Cone, new Rgba(121, 85, 72), new Vector3(0, 0.1f, 0.3f), new Vector3(0.22f, 0.75f, 0.22f), new Vector3(-70, 0, 0));
                return null;
            case 1:
                // The blade is 0.8 long around 0.45, so it runs forward from 0.05, just where the
                // guard sits, to 0.85.
                m.Part(hand, "Blade", Shape.Box, new Rgba(224, 224, 224), new Vector3(0, 0, 0.45f), new Vector3(0.08f, 0.03f, 0.8f));
                m.Part(hand, "Guard", Shape.Box, new Rgba(255, 202, 40), new Vector3(0, 0, 0.05f), new Vector3(0.28f, 0.05f, 0.06f));
                return null;
            case 2:
                m.Part(hand, "Bow", Shape.Torus, new Rgba(121, 85, 72), new Vector3(0, 0, 0.15f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, 0, 90));
                // The arrow is an object of its own beside the bow, so it can be hidden or moved
                // while the bow stays in the hand.
                var arrow = hand.CreateChild("HeldArrow");
                arrow.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
                m.Part(arrow, "Shaft", Shape.Box, new Rgba(215, 204, 200), new Vector3(0, 0, 0.2f), new Vector3(0.04f, 0.04f, 0.8f));
                return arrow.Transform;
            case 3:
                m.Part(hand, "Briefcase", Shape.Box, new Rgba(93, 64, 55), new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.35f, 0.45f));
                return null;
            default:
                // Nothing is held here: the gun comes from RayGun, which the caller runs on a
                // holder of its own.
                return null;
        }
    }

    /// <summary>A spaceman's ray gun, built on the object that the attack raises and lowers.</summary>
    public void RayGun(GameObject holder)
    {
        // The parts go straight onto the holder, so raising or hiding it takes the gun along. The
        // box ends at 0.15 + 0.225 = 0.375 and the muzzle begins at 0.35, so the two overlap
        // without a gap.
        Models.Part(holder, "Gun", Shape.Box, new Rgba(96, 125, 139), new Vector3(0, 0, 0.15f), new Vector3(0.14f, 0.18f, 0.45f));
        Models.Part(holder, "Muzzle", Shape.Sphere, new Rgba(0, 230, 118), new Vector3(0, 0.02f, 0.42f), new Vector3(0.14f));
    }
}
