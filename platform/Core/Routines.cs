using System.Collections;

namespace Talvorin.Platform;

/// <summary>Yield this from a routine to resume after some seconds of play.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to resume right after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();

    private WaitForFixedStep() { }
}

/// <summary>A running timed routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal double WakeAt;
    internal bool WaitsForFixedStep;
    internal Routine? WaitsFor;
    internal long NotBeforeFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }
}

/// <summary>Runs timed routines: each resumes once per frame (after the frame hooks) unless it waits.</summary>
public sealed class Routines
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();
    private readonly GameTime _time;

    internal Routines(GameTime time) => _time = time;

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.Frames.Push(body);
        _running.Add(routine);
        owner.RoutineCount++;
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine == null) return;
        routine.IsDone = true;
        if (_running.Remove(routine)) routine.Owner.RoutineCount--;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in _running)
        {
            if (r.Owner == owner) r.IsDone = true;
        }
        _running.RemoveAll(Drop);
    }

    /// <summary>Takes a finished routine off the list, keeping its owner's count of running routines.</summary>
    private static bool Drop(Routine r)
    {
        if (!r.IsDone) return false;
        r.Owner.RoutineCount--;
        return true;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Owner.GameObject == obj) r.IsDone = true;
        }
        _running.RemoveAll(Drop);
    }

    /// <summary>Resumes the routines waiting for the fixed step that has just run.</summary>
    internal void AfterFixedStep() => Resume(fixedStep: true);

    /// <summary>Resumes the routines whose wait is over at this frame.</summary>
    internal void AfterFrame() => Resume(fixedStep: false);

    private void Resume(bool fixedStep)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (r.IsDone) continue;
            if (r.WaitsFor != null)
            {
                if (!r.WaitsFor.IsDone) continue;
                r.WaitsFor = null;
            }
            if (r.WaitsForFixedStep != fixedStep) continue;
            if (!fixedStep && (r.WakeAt > _time.Time + 1e-9 || r.NotBeforeFrame > _time.FrameCount)) continue;
            Advance(r);
        }
        _running.RemoveAll(Drop);
    }

    private void Advance(Routine r)
    {
        r.WaitsForFixedStep = false;
        r.WakeAt = 0;
        r.NotBeforeFrame = 0;
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            if (!top.MoveNext())
            {
                r.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // The next frame: the one after this, when the routine yields during a frame.
                    r.NotBeforeFrame = _time.FrameCount + (_time.InFramePhase ? 1 : 0);
                    return;
                case WaitSeconds w:
                    r.WakeAt = _time.Time + w.Seconds;
                    return;
                case WaitForFixedStep:
                    r.WaitsForFixedStep = true;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitsFor = other;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        r.IsDone = true;
    }
}
