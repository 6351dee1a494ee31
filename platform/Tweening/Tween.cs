namespace Talvorin.Platform;

/// <summary>How a tween plays its loops after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop jumps back to the start value and plays to the end again.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward: start → end → start → …</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous one ended by the same change (0 → 10 → 20 → …).</summary>
    Incremental,
}

/// <summary>
/// A value animated over time by the scene's <see cref="TweenRunner"/>. A tween is created by an operation
/// (<see cref="TransformTweens"/>, <see cref="TweenRunner.To(Func{float}, Action{float}, float, float)"/>, a fade)
/// and configured in the same statement with the fluent setters of <see cref="TweenOptions"/>, which hand back
/// the tween as its own type: <c>box.ScaleTo(1f, 0.3f).SetDelay(0.2f).From(Vector3.Zero)</c>.
/// <para>
/// Timing: a tween first advances in the runner's next update after it is created — for a tween created by a
/// frame hook or a fixed step, that is the update of the same frame; for one created by another tween's
/// callback, the next frame's. Each update spends the frame's seconds on the delay first and carries what is
/// left over into the play. The start value is read when the delay ends, so a tween of an object that moves
/// while it waits starts from where the object is by then.
/// </para>
/// <para>
/// Defaults: no delay, one loop, ease <see cref="Ease.OutQuad"/> (<see cref="DefaultEase"/>), absolute end value.
/// A tween whose duration is 0 reaches its final state on its first update.
/// </para>
/// <para>
/// End: when all loops have played the final value is written exactly (the end value, or the start value after
/// an even number of yoyo loops), then the update action and the completion action run
/// once. <see cref="Kill"/> stops it where it is without the completion action, unless asked to complete.
/// A tween whose target object is destroyed is killed. Tweens keep playing on inactive objects.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of a tween that is given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Time within this many seconds of a boundary counts as reaching it: frame times that add up to a
    // duration in decimal do not always do so in binary.
    internal const double TimeEpsilon = 1e-6;

    private Action? _onUpdate;
    private Action? _onComplete;
    private GameObject? _ownerObject;
    private Component? _ownerComponent;
    private double _delayLeft;
    private double _elapsed;
    private bool _killed;

    internal Tween(object? target, float duration)
    {
        Duration = duration > 0f ? duration : 0f;
        AssignTarget(target);
    }

    /// <summary>What the tween animates (a transform, a material, a text…); tweens are killed by target.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one loop lasts.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>How many times the tween plays; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Whether the end value is an offset from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => !_killed && !IsComplete;

    /// <summary>True once the tween has reached its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played since the start, over all loops (the delay not counted).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (IsComplete && Loops > 0) return Loops;
            if (Duration <= 0f) return 0;
            var done = (long)Math.Floor((_elapsed + TimeEpsilon) / Duration);
            return (int)Math.Min(done, Loops > 0 ? Loops : int.MaxValue);
        }
    }

    internal bool IsTargetGone => (_ownerComponent?.IsDestroyed ?? false) || (_ownerObject?.IsDestroyed ?? false);

    internal void AssignEase(Ease ease) => Ease = ease;

    internal void AssignDelay(float seconds)
    {
        if (HasStarted) return;
        Delay = seconds > 0f ? seconds : 0f;
        _delayLeft = Delay;
    }

    internal void AssignLoops(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void AssignRelative(bool relative)
    {
        if (!HasStarted) IsRelative = relative;
    }

    internal void AssignTarget(object? target)
    {
        Target = target;
        _ownerComponent = target as Component;
        _ownerObject = target as GameObject ?? (_ownerComponent is { Scene: not null } c ? c.GameObject : null);
    }

    internal void AssignOnUpdate(Action action) => _onUpdate = action;

    internal void AssignOnComplete(Action action) => _onComplete = action;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final state (for an endless
    /// tween, the end of the loop it is in) and runs its completion action. Does nothing to a finished tween.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else _killed = true;
    }

    /// <summary>Reads the start value (and anything else taken from the target when the tween starts).</summary>
    internal abstract void Begin();

    /// <summary>
    /// Writes the value at eased progress <paramref name="progress"/> of the loop; exactly 0 and 1 mean the
    /// loop's start and end. <paramref name="cycle"/> counts the loops to add on for incremental loops.
    /// </summary>
    internal abstract void Evaluate(float progress, int cycle);

    internal bool IsOn(GameObject obj) => _ownerObject == obj;

    internal void Advance(double dt)
    {
        if (!IsActive) return;
        if (IsTargetGone)
        {
            _killed = true;
            return;
        }
        if (!HasStarted)
        {
            _delayLeft -= dt;
            if (_delayLeft > TimeEpsilon) return;
            dt = Math.Max(0.0, -_delayLeft);
            _delayLeft = 0;
            Start();
        }
        _elapsed += dt;
        if (Duration <= 0f || (Loops > 0 && _elapsed >= (double)Duration * Loops - TimeEpsilon))
        {
            Finish();
            return;
        }
        var loop = (long)Math.Floor(_elapsed / Duration);
        var t = (float)((_elapsed - loop * (double)Duration) / Duration);
        ApplyAt(loop, t);
        _onUpdate?.Invoke();
    }

    private void Start()
    {
        if (HasStarted) return;
        HasStarted = true;
        Begin();
    }

    private void Finish()
    {
        Start();
        long lastLoop;
        if (Loops > 0)
        {
            lastLoop = Loops - 1;
            _elapsed = Duration * (double)Loops;
        }
        else
        {
            lastLoop = Duration > 0f ? (long)Math.Floor(_elapsed / Duration) : 0;
        }
        ApplyAt(lastLoop, 1f);
        IsComplete = true;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private void ApplyAt(long loop, float t)
    {
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var cycle = LoopType == LoopType.Incremental ? (int)Math.Min(loop, int.MaxValue) : 0;
        Evaluate(Eases.Evaluate(Ease, backward ? 1f - t : t), cycle);
    }
}
