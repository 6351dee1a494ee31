/*
 * Animates a body in code by setting the local rotations of its torso, arms and legs every frame.
 * OnFrame consumes the animator's triggers, lets Play switch the clip, advances _phase or _clock,
 * and hands the result to the pose method of that clip. Each pose writes all five parts, so
 * nothing of the previous clip's pose lingers.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>
/// Plays a human body's clips from its animator's triggers: "Idle" (a standing sway), "Run" (a sprint
/// with pumping arms) and "Attack" (a wind-up and a strike or a draw and loose, repeated while the
/// clip plays). The attack clip raises the animator event "AttackEffect" at its strike moment.
/// </summary>
public sealed class HumanPoser : Behaviour
{
    public const float AttackSeconds = 0.8f;
    /// <summary>
    /// A fraction of the clip, so the strike falls 0.6 × 0.8 = 0.48 s after an attack starts.
    /// </summary>
    public const float EffectPhase = 0.6f;
    public const float RunCyclesPerSecond = 2.2f;

    public enum Clip
    {
        Idle,
        Run,
        Attack,
    }

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal Transform? _body;
    [Wired]
    internal Transform? _leftArm;
    [Wired]
    internal Transform? _rightArm;
    [Wired]
    internal Transform? _leftLeg;
    [Wired]
    internal Transform? _rightLeg;

    private Clip _clip = Clip.Idle;
    private float _phase;
    /// <summary>
    /// Runs on through every clip and is not reset by Play, unlike _phase.
    /// </summary>
    private float _clock;

    public Clip Playing => _clip;

    protected override void OnFrame()
    {
        if (_animator == null) return;
        // With several triggers waiting, the last one checked wins: Idle over Run, Run over
        // Attack.
        if (_animator.ConsumeTrigger("Attack")) Play(Clip.Attack);
        if (_animator.ConsumeTrigger("Run")) Play(Clip.Run);
        if (_animator.ConsumeTrigger("Idle")) Play(Clip.Idle);
        var dt = Time.DeltaTime;
        _clock += dt;
        switch (_clip)
        {
            case Clip.Run:
                _phase = (_phase + dt * RunCyclesPerSecond) % 1f;
                PoseRun(MathF.Sin(_phase * MathF.Tau));
                break;
            case Clip.Attack:
                var before = _phase;
                _phase += dt / AttackSeconds;
                // Raised only on the frame that crosses the mark, as when _phase goes from 0.59 to
                // 0.61. The test must come before the wrap below, which keeps the remainder so the
                // loop stays in time.
                if (before < EffectPhase && _phase >= EffectPhase) _animator.RaiseEvent(HumanAnimator.AttackEffectEvent);
                if (_phase >= 1f) _phase -= 1f;
                PoseAttack(_phase);
                break;
            default:
                PoseIdle(MathF.Sin(_clock * 2.5f));
                break;
        }
    }

    private void Play(Clip clip)
    {
        // A repeated Idle or Run trigger plays on smoothly, but a repeated Attack starts its
        // wind-up again.
        if (clip == _clip && clip != Clip.Attack) return;
        _clip = clip;
        _phase = 0f;
    }

    private static void Set(Transform? t, float pitch, float roll = 0f)
    {
        if (t != null) t.LocalRotation = MathUtil.Euler(pitch, 0, roll);
    }

    private void PoseIdle(float s)
    {
        Set(_body, 2f * s);
        Set(_leftArm, 4f * s, -8f);
        Set(_rightArm, -4f * s, 8f);
        Set(_leftLeg, 0f);
        Set(_rightLeg, 0f);
    }

    private void PoseRun(float s)
    {
        Set(_body, 12f);
        Set(_leftArm, 50f * s, -10f);
        Set(_rightArm, -50f * s, 10f);
        Set(_leftLeg, -45f * s);
        Set(_rightLeg, 45f * s);
    }

    /// <summary>Wind up to the effect moment, strike, then recover.</summary>
    private void PoseAttack(float phase)
    {
        float arm;
        // The arm rises evenly, reaching 75 degrees at phase 0.3. It then swings from 150 to -30
        // within 0.15 of the clip (0.12 s) and is held there by the clamp from phase 0.75.
        if (phase < EffectPhase) arm = MathUtil.Lerp(0f, 150f, phase / EffectPhase);
        else arm = MathUtil.Lerp(150f, -30f, Math.Clamp((phase - EffectPhase) / 0.15f, 0f, 1f));
        Set(_body, phase < EffectPhase ? -6f : 10f);
        Set(_rightArm, -arm, 10f);
        Set(_leftArm, -60f, -20f);
        Set(_leftLeg, -15f);
        Set(_rightLeg, 15f);
    }
}
