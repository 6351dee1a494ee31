namespace Talvorin.Platform;

/// <summary>The parts of the physics step a <see cref="StepProfile"/> times one by one.</summary>
public enum PhysicsPhase
{
    /// <summary>Bodies and colliders added or changed since the last step are built into the solver.</summary>
    Flush,
    /// <summary>Transforms written by behaviours are pushed to their bodies, kinematic targets driven.</summary>
    Push,
    /// <summary>Colliders without a body of their own follow their transforms.</summary>
    PushStatic,
    /// <summary>Sleepers placed since the last step get their contacts back.</summary>
    Sleepers,
    /// <summary>The crowd's bodies are pushed out of one another.</summary>
    Crowd,
    /// <summary>The solver's own step: its broad phase, narrow phase, islands and solve.</summary>
    Solver,
    /// <summary>The crowd's pushes are taken back.</summary>
    CrowdBack,
    /// <summary>Poses of moved bodies are written back to their transforms.</summary>
    Pull,
    /// <summary>Contacts begun, held and ended are gathered.</summary>
    Contacts,
    /// <summary>Kinematic bodies are put exactly on their targets.</summary>
    Settle,
    /// <summary>Trigger overlaps are found in the solver's tree.</summary>
    Triggers,
    /// <summary>Contact and trigger hooks are called.</summary>
    Dispatch,
}

/// <summary>
/// Where the time of a scene's steps goes, for measuring the engine as the world fills: each behaviour class's
/// fixed step, frame and late frame, and each part of the physics step, summed over the steps run while it is set
/// on the scene. The engine keeps no clock of its own: the one given reads the caller's, in ticks of its choosing.
/// Left unset (the game, the tests), nothing is timed.
/// </summary>
public sealed class StepProfile(Func<long> clock)
{
    private readonly Func<long> _clock = clock;

    public Dictionary<Type, long> FixedSteps { get; } = new();
    public Dictionary<Type, long> Frames { get; } = new();
    public Dictionary<Type, long> LateFrames { get; } = new();
    public long[] Physics { get; } = new long[Enum.GetValues<PhysicsPhase>().Length];

    public long Now() => _clock();

    internal static void Add(Dictionary<Type, long> into, Type type, long ticks)
    {
        into[type] = into.TryGetValue(type, out var sum) ? sum + ticks : ticks;
    }

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="phase"/> and returns the clock's reading now.</summary>
    internal long Lap(PhysicsPhase phase, long since)
    {
        var now = _clock();
        Physics[(int)phase] += now - since;
        return now;
    }

    public void Clear()
    {
        FixedSteps.Clear();
        Frames.Clear();
        LateFrames.Clear();
        Array.Clear(Physics);
    }
}
