namespace Talvorin.Platform;

/// <summary>Simulation time. Inside a fixed step <see cref="DeltaTime"/> is the fixed-step duration.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _frameDelta;
    private long _playedSteps;

    public float FixedDeltaTime { get; init; } = DefaultFixedDeltaTime;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of play since the engine started, at the current frame (standing still while a window holds play).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of play counted in fixed steps.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame is between the latest fixed step and the next one, 0 to 1: for drawing motion smoothly.</summary>
    public float FixedAlpha { get; internal set; }

    /// <summary>Between the frame's start and end (its hooks, delayed calls, routines, tweens).</summary>
    internal bool InFramePhase { get; private set; }

    /// <summary>Begins a frame of <paramref name="dt"/>; one that a window holds (<paramref name="played"/> false) is not play time.</summary>
    internal void BeginFrame(float dt, bool played = true)
    {
        _frameDelta = dt;
        if (played) Time += dt;
        InFramePhase = true;
    }

    internal void EndFrame()
    {
        InFramePhase = false;
        FrameCount++;
    }

    /// <summary>Ends a fixed step; one that a window held (<paramref name="played"/> false) counts as a step but not as play time.</summary>
    internal void EndFixedStep(bool played = true)
    {
        FixedStepCount++;
        if (played) _playedSteps++;
        FixedTime = _playedSteps * (double)FixedDeltaTime;
    }
}
