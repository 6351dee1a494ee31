namespace Talvorin.Platform;

/// <summary>
/// The fluent settings of a tween. Each returns the tween it was given, as its own type, so settings chain in
/// any order with the operations of a particular kind of tween (such as <see cref="Tween{T}.From(T)"/>).
/// </summary>
public static class TweenOptions
{
    /// <summary>Sets the ease (the default is <see cref="Tween.DefaultEase"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.AssignEase(ease);
        return tween;
    }

    /// <summary>Waits this many seconds before starting; has no effect once the tween has started.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.AssignDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (any negative number: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.AssignLoops(loops, type);
        return tween;
    }

    /// <summary>
    /// Treats the end value as an offset from the start value (for rotations, a turn in the object's own
    /// frame); has no effect once the tween has started, nor on punches and shakes, which always return.
    /// </summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.AssignRelative(relative);
        return tween;
    }

    /// <summary>
    /// Sets what the tween counts as animating. A component or scene object as target ties the tween to
    /// that object: destroying it kills the tween, and killing the object's tweens includes this one.
    /// Tweens made by the runner's accessor forms have no target until given one.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>Runs after every update that moves the value, the last one included (replaces any earlier one).</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AssignOnUpdate(action);
        return tween;
    }

    /// <summary>
    /// Runs once, after the last loop, or when the tween is killed with completion; not when it is killed
    /// otherwise (replaces any earlier one).
    /// </summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AssignOnComplete(action);
        return tween;
    }
}
