using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Holds a stickman's arms in the carrying pose while it is enabled: both arms reach forward and up to
/// hold what rides in its hands. It poses after the frame's animation, so it wins over the walk swing.
/// </summary>
public sealed class HandRig : Behaviour
{
    public static readonly Quaternion LeftShoulderPose = MathUtil.Euler(-75f, 12f, 0f);
    public static readonly Quaternion RightShoulderPose = MathUtil.Euler(-75f, -12f, 0f);
    public static readonly Quaternion ElbowPose = MathUtil.Euler(-35f, 0f, 0f);
    public static readonly Quaternion LeftHandPose = MathUtil.Euler(0f, 0f, 35f);
    public static readonly Quaternion RightHandPose = MathUtil.Euler(0f, 0f, -35f);

    [Wired]
    internal Transform? _leftShoulder;
    [Wired]
    internal Transform? _rightShoulder;
    [Wired]
    internal Transform? _leftElbow;
    [Wired]
    internal Transform? _rightElbow;
    [Wired]
    internal Transform? _leftHand;
    [Wired]
    internal Transform? _rightHand;

    protected override void OnLateFrame()
    {
        Hold(_leftShoulder, LeftShoulderPose);
        Hold(_rightShoulder, RightShoulderPose);
        Hold(_leftElbow, ElbowPose);
        Hold(_rightElbow, ElbowPose);
        Hold(_leftHand, LeftHandPose);
        Hold(_rightHand, RightHandPose);
    }

    /// <summary>Returns hand bones to their rest rotation, as letting go of the carrying pose does.</summary>
    public static void RestHands(IEnumerable<Transform> bones)
    {
        foreach (var bone in bones) bone.LocalRotation = Quaternion.Identity;
    }

    private static void Hold(Transform? joint, Quaternion pose)
    {
        if (joint != null) joint.LocalRotation = pose;
    }
}
