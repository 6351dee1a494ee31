using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Tweens of a transform, played by its scene's <see cref="TweenRunner"/>. Move, jump and rotate come in a
/// world form and a local (parent-relative) form; scale, punch and shake act on the local values. Every
/// tween reads its start when it starts (after its delay). Templates live in no scene and cannot be tweened.
/// </summary>
public static class TransformTweens
{
    public static Tween<Vector3> MoveTo(this Transform transform, Vector3 worldTarget, float duration) =>
        RunnerOf(transform).Add(new Vector3Tween(transform, () => transform.Position, v => transform.Position = v, worldTarget, duration));

    public static Tween<Vector3> MoveLocalTo(this Transform transform, Vector3 localTarget, float duration) =>
        RunnerOf(transform).Add(new Vector3Tween(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, localTarget, duration));

    /// <summary>Moves the world x only; the other axes are left to whatever else moves them.</summary>
    public static Tween<float> MoveXTo(this Transform transform, float worldX, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.Position.X, x => transform.Position = transform.Position with { X = x }, worldX, duration));

    /// <summary>Moves the world y only; the other axes are left to whatever else moves them.</summary>
    public static Tween<float> MoveYTo(this Transform transform, float worldY, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, worldY, duration));

    /// <summary>Moves the world z only; the other axes are left to whatever else moves them.</summary>
    public static Tween<float> MoveZTo(this Transform transform, float worldZ, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, worldZ, duration));

    public static Tween<float> MoveLocalXTo(this Transform transform, float localX, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, localX, duration));

    public static Tween<float> MoveLocalYTo(this Transform transform, float localY, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, localY, duration));

    public static Tween<float> MoveLocalZTo(this Transform transform, float localZ, float duration) =>
        RunnerOf(transform).Add(new FloatTween(transform, () => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, localZ, duration));

    /// <summary>
    /// Moves to a world point in <paramref name="numJumps"/> hops (at least one), each rising
    /// <paramref name="jumpPower"/> above the straight line at its middle; it lands exactly on the target.
    /// </summary>
    public static Tween<Vector3> JumpTo(this Transform transform, Vector3 worldTarget, float jumpPower, int numJumps, float duration) =>
        RunnerOf(transform).Add(new JumpTween(transform, () => transform.Position, v => transform.Position = v, worldTarget, jumpPower, numJumps, duration));

    /// <summary>As <see cref="JumpTo"/>, in the parent's frame: the hops rise on the parent's y.</summary>
    public static Tween<Vector3> JumpLocalTo(this Transform transform, Vector3 localTarget, float jumpPower, int numJumps, float duration) =>
        RunnerOf(transform).Add(new JumpTween(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, localTarget, jumpPower, numJumps, duration));

    public static Tween<Vector3> ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        RunnerOf(transform).Add(new Vector3Tween(transform, () => transform.LocalScale, v => transform.LocalScale = v, localScale, duration));

    /// <summary>Scales to the same factor on every axis.</summary>
    public static Tween<Vector3> ScaleTo(this Transform transform, float uniformScale, float duration) =>
        transform.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>Turns, in world space, along the shorter arc.</summary>
    public static Tween<Quaternion> RotateTo(this Transform transform, Quaternion worldRotation, float duration) =>
        RunnerOf(transform).Add(new RotationTween(transform, () => transform.Rotation, q => transform.Rotation = q, worldRotation, duration));

    /// <summary>Turns, in world space, to the rotation of these Euler angles in degrees, along the shorter arc.</summary>
    public static Tween<Quaternion> RotateTo(this Transform transform, Vector3 worldEulerDegrees, float duration) =>
        transform.RotateTo(MathUtil.Euler(worldEulerDegrees), duration);

    /// <summary>Turns relative to the parent, along the shorter arc.</summary>
    public static Tween<Quaternion> RotateLocalTo(this Transform transform, Quaternion localRotation, float duration) =>
        RunnerOf(transform).Add(new RotationTween(transform, () => transform.LocalRotation, q => transform.LocalRotation = q, localRotation, duration));

    /// <summary>Turns relative to the parent to the rotation of these Euler angles in degrees, along the shorter arc.</summary>
    public static Tween<Quaternion> RotateLocalTo(this Transform transform, Vector3 localEulerDegrees, float duration) =>
        transform.RotateLocalTo(MathUtil.Euler(localEulerDegrees), duration);

    /// <summary>Turns to face a world point (world up kept up), as seen from where the object is when the tween starts.</summary>
    public static Tween<Quaternion> LookAtTween(this Transform transform, Vector3 worldPoint, float duration) =>
        RunnerOf(transform).Add(new LookAtTween(transform, worldPoint, duration));

    /// <summary>Knocks the local position by <paramref name="punch"/> and lets it swing back to rest where it was.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).Add(new PunchTween(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Knocks the local scale by <paramref name="punch"/> and lets it swing back to rest where it was.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).Add(new PunchTween(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Knocks the local rotation by Euler angles in degrees and lets it swing back to rest where it was.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).Add(new PunchTween(transform, TransformChannel.LocalRotation, punchDegrees, duration, vibrato, elasticity));

    /// <summary>Shakes the local position by up to <paramref name="strength"/> and settles where it was.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on each axis and settles where it was.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> and settles where it was.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on each axis and settles where it was.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strengthDegrees"/> and settles where it was.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakeRotation(duration, new Vector3(strengthDegrees), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strengthDegrees"/> about each axis and settles where it was.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.LocalRotation, duration, strengthDegrees, vibrato, randomness, fadeOut);

    /// <summary>Kills every tween tied to this transform's object (see <see cref="TweenRunner.Kill"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.Scene?.Tweens.Kill(transform, complete) ?? 0;

    private static Tween Shake(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var runner = RunnerOf(transform);
        return runner.Add(new ShakeTween(transform, channel, runner.Random, duration, strength, vibrato, randomness, fadeOut));
    }

    private static TweenRunner RunnerOf(Transform transform) =>
        transform.Scene?.Tweens
        ?? throw new InvalidOperationException($"'{transform.Name}' is a template, outside every scene, and cannot be tweened; tween the copies made from it.");
}
