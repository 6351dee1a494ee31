/*
 * Turns a StickmanLook into a tree of joint objects carrying plain shapes, then attaches the
 * components that move it. Build creates the root, BuildBody hangs the joints and shapes under it,
 * and the private Joints record carries their transforms to the callbacks that hand them to the
 * hand rig, the animation and the poser. Every offset is local to the joint above it, so moving
 * one joint carries everything below it. Nothing is kept between calls except the fixed colours,
 * so each call yields an independent model.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.World.Farmer;

/// <summary>A built stickman model: its animation driver and the point in its right hand where tools are held.</summary>
public sealed record Stickman(StickmanAnimation Animation, Transform ToolPoint)
{
    /// <summary>
    /// The animation component is added to the model's root, so its object is the whole model and
    /// needs no field of its own.
    /// </summary>
    public GameObject Model => Animation.GameObject;
}

/// <summary>
/// Builds a stickman model about 2.2 units tall standing on its object's origin and facing +z: a capsule
/// body, a sphere head with a hat, and cylinder limbs hung from joint objects that its animation turns.
/// The model carries its animator, its animation driver, its hand rig and the poser that plays it.
/// </summary>
public static class StickmanBuilder
{
    /// <summary>
    /// Must equal the leg's reach for the boots to touch the ground: the knee hangs 0.5 below the
    /// hip and the boot's underside 0.5 below the knee (0.45 plus half its 0.1 height), so 1 − 0.5
    /// − 0.5 = 0.
    /// </summary>
    public const float HipHeight = 1f;

    private static readonly Rgba Eye = new(33, 33, 33);
    private static readonly Rgba Button = new(255, 213, 79);

    /// <summary>The joints of a built model, for the behaviours that move them.</summary>
    private sealed record Joints(
        Transform Pelvis, Transform Spine, Transform Head,
        Transform LeftShoulder, Transform RightShoulder, Transform LeftElbow, Transform RightElbow, Transform LeftHand, Transform RightHand,
        Transform LeftHip, Transform RightHip, Transform LeftKnee, Transform RightKnee, Transform ToolPoint);

    /// <summary>
    /// The two flags go only to the animation; they change neither the shapes nor the joints.
    /// </summary>
    public static Stickman Build(GameObject parent, Models models, string name, StickmanLook look, bool isCustomer = false, bool withCart = false)
    {
        var model = parent.CreateChild(name);
        var joints = BuildBody(model, models, look);
        // Hung on the root rather than the pelvis, so that moving the joints does not move the
        // shadow.
        Models.Shadow(model, 0.6f);

        // The components are added in order of need: the animation's callback takes the animator
        // and the rig, and the poser's takes the animator and the animation.
        var animator = model.AddComponent<Animator>();
        var rig = model.AddComponent<HandRig>(r =>
        {
            r._leftShoulder = joints.LeftShoulder;
            r._rightShoulder = joints.RightShoulder;
            r._leftElbow = joints.LeftElbow;
            r._rightElbow = joints.RightElbow;
            r._leftHand = joints.LeftHand;
            r._rightHand = joints.RightHand;
        });
        var animation = model.AddComponent<StickmanAnimation>(a =>
        {
            a._rigBuilder = rig;
            a._animator = animator;
            // Left is index 0 and right is index 1; code that picks a hand by index relies on this
            // order.
            a._hand = [joints.LeftHand, joints.RightHand];
            a._isCustomer = isCustomer;
            a._withCart = withCart;
        });
        // The poser gets neither the hands nor the tool point; the hands go to the rig and the
        // animation, and the tool point only to the caller.
        model.AddComponent<StickmanPoser>(p =>
        {
            p._animator = animator;
            p._animation = animation;
            p._pelvis = joints.Pelvis;
            p._spine = joints.Spine;
            p._head = joints.Head;
            p._leftShoulder = joints.LeftShoulder;
            p._rightShoulder = joints.RightShoulder;
            p._leftElbow = joints.LeftElbow;
            p._rightElbow = joints.RightElbow;
            p._leftHip = joints.LeftHip;
            p._rightHip = joints.RightHip;
            p._leftKnee = joints.LeftKnee;
            p._rightKnee = joints.RightKnee;
        });
        return new Stickman(animation, joints.ToolPoint);
    }

    private static Joints BuildBody(GameObject model, Models models, StickmanLook look)
    {
        var pelvis = Joint(model, "Pelvis", new Vector3(0, HipHeight, 0));
        // Sits exactly on the pelvis but is a joint of its own: turning it leans the torso, head
        // and arms while the legs, which hang from the pelvis, stay put.
        var spine = Joint(pelvis, "Spine", Vector3.Zero);
        Torso(spine, models, look);
        var head = Joint(spine, "Neck", new Vector3(0, 0.7f, 0));
        Head(head, models, look);
        var (leftShoulder, leftElbow, leftHand) = Arm(spine, models, look, -1f);
        var (rightShoulder, rightElbow, rightHand) = Arm(spine, models, look, 1f);
        // A child of the right hand, so a held tool follows the whole right arm.
        var toolPoint = Joint(rightHand, "ToolPoint", new Vector3(0, -0.05f, 0.03f));
        var (leftHip, leftKnee) = Leg(pelvis, models, look, -1f);
        var (rightHip, rightKnee) = Leg(pelvis, models, look, 1f);
        // All fourteen arguments are Transforms, with left and right interleaved, so a swapped
        // pair would still compile and would move the wrong limb.
        return new Joints(pelvis.Transform, spine.Transform, head.Transform,
            leftShoulder.Transform, rightShoulder.Transform, leftElbow.Transform, rightElbow.Transform, leftHand.Transform, rightHand.Transform,
            leftHip.Transform, rightHip.Transform, leftKnee.Transform, rightKnee.Transform, toolPoint.Transform);
    }

    private static void Torso(GameObject spine, Models models, StickmanLook look)
    {
        models.Part(spine, "Torso", Shape.Capsule, look.Shirt, new Vector3(0, 0.33f, 0), new Vector3(0.5f, 0.36f, 0.36f));
        // Slightly wider and deeper than the torso (0.52 × 0.38 against 0.5 × 0.36), so the
        // overalls cover the shirt instead of flickering with it.
        models.Part(spine, "Pants", Shape.Cylinder, look.Overalls, new Vector3(0, 0.08f, 0), new Vector3(0.52f, 0.22f, 0.38f));
        models.Part(spine, "Bib", Shape.Box, look.Overalls, new Vector3(0, 0.3f, 0.165f), new Vector3(0.34f, 0.3f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(spine, "Strap", Shape.Box, look.Overalls, new Vector3(side * 0.13f, 0.52f, 0.15f), new Vector3(0.06f, 0.2f, 0.05f));
            // The bib's front face is at z = 0.165 + 0.03 = 0.195, so a button centred at 0.2
            // stands out from it.
            models.Part(spine, "Button", Shape.Sphere, Button, new Vector3(side * 0.12f, 0.42f, 0.2f), new Vector3(0.05f));
        }
    }

    private static void Head(GameObject head, Models models, StickmanLook look)
    {
        models.Part(head, "Skull", Shape.Sphere, look.Skin, new Vector3(0, 0.22f, 0), new Vector3(0.46f));
        // Centred at z = 0.23, the skull's radius, so about half of it sticks out of the face.
        models.Part(head, "Nose", Shape.Sphere, look.Skin.Scale(0.92f), new Vector3(0, 0.2f, 0.23f), new Vector3(0.08f));
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(head, "Eye", Shape.Sphere, Eye, new Vector3(side * 0.09f, 0.27f, 0.2f), new Vector3(0.07f));
        }
        if (look.Hat == HatStyle.StrawHat)
        {
            models.Part(head, "Brim", Shape.Cylinder, look.HatColor, new Vector3(0, 0.38f, 0), new Vector3(0.78f, 0.035f, 0.78f));
            models.Part(head, "Crown", Shape.Cylinder, look.HatColor, new Vector3(0, 0.48f, 0), new Vector3(0.4f, 0.2f, 0.4f));
            // A hair wider than the crown (0.41 against 0.4), so that the band shows around it.
            models.Part(head, "Band", Shape.Cylinder, look.HatBand, new Vector3(0, 0.42f, 0), new Vector3(0.41f, 0.05f, 0.41f));
        }
        else
        {
            models.Part(head, "Dome", Shape.Sphere, look.HatColor, new Vector3(0, 0.34f, 0), new Vector3(0.5f, 0.3f, 0.5f));
            models.Part(head, "Visor", Shape.Box, look.HatBand, new Vector3(0, 0.33f, 0.25f), new Vector3(0.34f, 0.03f, 0.2f));
            models.Part(head, "Knob", Shape.Sphere, look.HatBand, new Vector3(0, 0.49f, 0), new Vector3(0.06f));
        }
    }

    /// <summary>An arm on the left (side −1) or right (side +1): shoulder, elbow and hand joints.</summary>
    private static (GameObject Shoulder, GameObject Elbow, GameObject Hand) Arm(GameObject spine, Models models, StickmanLook look, float side)
    {
        // Only the shoulder is offset by side; the joints below it hang straight down, so both
        // arms share the same numbers.
        var shoulder = Joint(spine, side < 0 ? "LeftShoulder" : "RightShoulder", new Vector3(side * 0.31f, 0.6f, 0));
        models.Part(shoulder, "UpperArm", Shape.Cylinder, look.Shirt, new Vector3(0, -0.2f, 0), new Vector3(0.13f, 0.4f, 0.13f));
        var elbow = Joint(shoulder, side < 0 ? "LeftElbow" : "RightElbow", new Vector3(0, -0.4f, 0));
        models.Part(elbow, "Forearm", Shape.Cylinder, look.Skin, new Vector3(0, -0.18f, 0), new Vector3(0.11f, 0.36f, 0.11f));
        var hand = Joint(elbow, side < 0 ? "LeftHand" : "RightHand", new Vector3(0, -0.4f, 0));
        // The forearm ends 0.36 below the elbow and the hand joint is at 0.4; the palm reaches
        // 0.085 above its joint, which closes the gap.
        models.Part(hand, "Palm", Shape.Sphere, look.Skin, Vector3.Zero, new Vector3(0.15f, 0.17f, 0.11f));
        return (shoulder, elbow, hand);
    }

    /// <summary>A leg on the left (side −1) or right (side +1): hip and knee joints, the boot resting on the ground.</summary>
    private static (GameObject Hip, GameObject Knee) Leg(GameObject pelvis, Models models, StickmanLook look, float side)
    {
        var hip = Joint(pelvis, side < 0 ? "LeftHip" : "RightHip", new Vector3(side * 0.14f, 0, 0));
        models.Part(hip, "Thigh", Shape.Cylinder, look.Overalls, new Vector3(0, -0.25f, 0), new Vector3(0.18f, 0.5f, 0.18f));
        var knee = Joint(hip, side < 0 ? "LeftKnee" : "RightKnee", new Vector3(0, -0.5f, 0));
        models.Part(knee, "Shin", Shape.Cylinder, look.Overalls, new Vector3(0, -0.2f, 0), new Vector3(0.16f, 0.4f, 0.16f));
        // Its top meets the shin's end 0.4 below the knee, and the forward offset makes the toe
        // stick out further than the heel.
        models.Part(knee, "Boot", Shape.Box, look.Boots, new Vector3(0, -0.45f, 0.05f), new Vector3(0.2f, 0.1f, 0.32f));
        return (hip, knee);
    }

    /// <summary>
    /// Sets only the position, measured from the parent joint, not from the model's origin.
    /// </summary>
    private static GameObject Joint(GameObject parent, string name, Vector3 position)
    {
        var joint = parent.CreateChild(name);
        joint.Transform.LocalPosition = position;
        return joint;
    }
}
