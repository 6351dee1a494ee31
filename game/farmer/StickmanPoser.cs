using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Plays a stickman's animation by turning the joints of its model every frame from the animator's
/// parameters: the walk cycle paced by "Speed", the axe swing and the rod's wait-and-yank while a tool is
/// held (the legs then walk at the pace of "Axe" or "Rod"), and the bored pose while "Boring" is set. It
/// raises the animator events "Chop" at each blow and "Catch" at each yank of the rod.
/// Joints ease toward each frame's pose, so switching between clips blends instead of snapping.
/// </summary>
public sealed class StickmanPoser : Behaviour
{
    /// <summary>Units walked per stride cycle (two steps).</summary>
    public const float StrideLength = 2.6f;

    /// <summary>From this pace on the stride swings fully; slower walks swing less.</summary>
    public const float FullStridePace = 6f;

    public const float ChopsPerSecond = 1.2f;
    public const float CastsPerSecond = 0.4f;

    /// <summary>Where in its cycle the axe lands.</summary>
    public const float ChopHitPhase = 0.65f;

    /// <summary>Where in its cycle the rod is yanked up with a fish.</summary>
    public const float CatchPhase = 0.8f;

    private const float LegSwing = 35f;
    private const float KneeBend = 45f;
    private const float ArmSwing = 30f;
    private const float BobHeight = 0.05f;
    private const float Easing = 18f;

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal StickmanAnimation? _animation;
    [Wired]
    internal Transform? _pelvis;
    [Wired]
    internal Transform? _spine;
    [Wired]
    internal Transform? _head;
    [Wired]
    internal Transform? _leftShoulder;
    [Wired]
    internal Transform? _rightShoulder;
    [Wired]
    internal Transform? _leftElbow;
    [Wired]
    internal Transform? _rightElbow;
    [Wired]
    internal Transform? _leftHip;
    [Wired]
    internal Transform? _rightHip;
    [Wired]
    internal Transform? _leftKnee;
    [Wired]
    internal Transform? _rightKnee;

    private Vector3 _pelvisRest;
    private float _stridePhase;
    private float _chopPhase;
    private float _castPhase;
    private float _clock;
    private float _ease;

    protected override void OnCreated()
    {
        if (_pelvis != null) _pelvisRest = _pelvis.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (_animator == null) return;
        var dt = Time.DeltaTime;
        _clock += dt;
        _ease = 1f - MathF.Exp(-Easing * dt);
        // Only one of the three paces is set at a time: the plain walk, or the walk with a tool in hand.
        var pace = _animator.GetFloat(StickmanAnimation.SpeedParameter)
            + _animator.GetFloat(StickmanAnimation.AxeParameter)
            + _animator.GetFloat(StickmanAnimation.RodParameter);
        _stridePhase = (_stridePhase + pace * dt / StrideLength) % 1f;
        var stride = _stridePhase * MathF.Tau;
        var weight = Math.Clamp(pace / FullStridePace, 0f, 1f);
        var swing = MathF.Sin(stride) * weight;
        PoseLegs(swing, MathF.Cos(stride) * weight, weight);
        PoseUpperBody(dt, swing);
    }

    private void PoseUpperBody(float dt, float swing)
    {
        var chopping = _animation is { WithAxe: true };
        var fishing = !chopping && _animation is { WithRod: true };
        if (!chopping) _chopPhase = 0f;
        if (!fishing) _castPhase = 0f;
        if (chopping) Chop(dt);
        else if (fishing) Cast(dt);
        else if (_animator!.GetBool(StickmanAnimation.BoringParameter)) Bored();
        else Walk(swing);
    }

    /// <summary>Legs swing in turn; the hips dip a little as the feet part.</summary>
    private void PoseLegs(float swing, float lift, float weight)
    {
        Ease(_leftHip, MathUtil.Euler(swing * LegSwing, 0f, 0f));
        Ease(_rightHip, MathUtil.Euler(-swing * LegSwing, 0f, 0f));
        // A knee bends while its leg swings forward to take the next step.
        Ease(_leftKnee, MathUtil.Euler(MathF.Max(0f, -lift) * KneeBend, 0f, 0f));
        Ease(_rightKnee, MathUtil.Euler(MathF.Max(0f, lift) * KneeBend, 0f, 0f));
        if (_pelvis != null) _pelvis.LocalPosition = _pelvisRest + Vector3.UnitY * (BobHeight * (MathF.Abs(lift) - weight));
    }

    /// <summary>Arms swing against the legs; standing still, the body only breathes.</summary>
    private void Walk(float swing)
    {
        PoseArms(MathUtil.Euler(-swing * ArmSwing, 0f, -5f), MathUtil.Euler(swing * ArmSwing, 0f, 5f), -15f - 20f * MathF.Abs(swing));
        Ease(_spine, MathUtil.Euler(MathF.Sin(_clock * 2f) * 1.5f + MathF.Abs(swing) * 6f, 0f, 0f));
        Ease(_head, Quaternion.Identity);
    }

    /// <summary>Both hands lift the axe overhead, bring it down hard and recover.</summary>
    private void Chop(float dt)
    {
        if (Advance(ref _chopPhase, ChopsPerSecond * dt, ChopHitPhase)) _animator!.RaiseEvent(StickmanAnimation.ChopEvent);
        var p = _chopPhase;
        var pitch = p < 0.55f ? MathUtil.Lerp(-40f, -165f, Smooth(p / 0.55f))
            : p < ChopHitPhase ? MathUtil.Lerp(-165f, -45f, (p - 0.55f) / (ChopHitPhase - 0.55f))
            : MathUtil.Lerp(-45f, -40f, (p - ChopHitPhase) / (1f - ChopHitPhase));
        PoseArms(MathUtil.Euler(pitch, 10f, 0f), MathUtil.Euler(pitch, -10f, 0f), -20f);
        Ease(_spine, MathUtil.Euler(MathUtil.Lerp(-6f, 10f, (pitch + 165f) / 120f), 0f, 0f));
        Ease(_head, Quaternion.Identity);
    }

    /// <summary>The rod is held out, bobbing while the fish bites, then yanked up and lowered again.</summary>
    private void Cast(float dt)
    {
        if (Advance(ref _castPhase, CastsPerSecond * dt, CatchPhase)) _animator!.RaiseEvent(StickmanAnimation.CatchEvent);
        var p = _castPhase;
        var pitch = p < 0.7f ? -55f + MathF.Sin(p * 40f) * 3f
            : p < CatchPhase ? MathUtil.Lerp(-55f, -150f, Smooth((p - 0.7f) / (CatchPhase - 0.7f)))
            : MathUtil.Lerp(-150f, -55f, Smooth((p - CatchPhase) / (1f - CatchPhase)));
        PoseArms(MathUtil.Euler(pitch, 15f, 0f), MathUtil.Euler(pitch, -15f, 0f), -30f);
        Ease(_spine, MathUtil.Euler(p < CatchPhase ? 4f : -8f, 0f, 0f));
        Ease(_head, MathUtil.Euler(10f, 0f, 0f));
    }

    /// <summary>Arms crossed, head tilted, the body rocking gently from side to side.</summary>
    private void Bored()
    {
        PoseArms(MathUtil.Euler(-35f, 55f, 10f), MathUtil.Euler(-35f, -55f, -10f), -115f);
        var rock = MathF.Sin(_clock * 1.4f);
        Ease(_spine, MathUtil.Euler(0f, 0f, rock * 4f));
        Ease(_head, MathUtil.Euler(8f, 0f, 12f + rock * 3f));
    }

    private void PoseArms(Quaternion leftShoulder, Quaternion rightShoulder, float elbowPitch)
    {
        Ease(_leftShoulder, leftShoulder);
        Ease(_rightShoulder, rightShoulder);
        var elbow = MathUtil.Euler(elbowPitch, 0f, 0f);
        Ease(_leftElbow, elbow);
        Ease(_rightElbow, elbow);
    }

    private void Ease(Transform? joint, Quaternion pose)
    {
        if (joint != null) joint.LocalRotation = Quaternion.Slerp(joint.LocalRotation, pose, _ease);
    }

    /// <summary>Moves a clip's playhead on by <paramref name="cycles"/>; true when it passed <paramref name="moment"/>.</summary>
    private static bool Advance(ref float phase, float cycles, float moment)
    {
        var passed = MathF.Floor(phase + cycles - moment) > MathF.Floor(phase - moment);
        phase = (phase + cycles) % 1f;
        return passed;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
