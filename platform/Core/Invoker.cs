/*
 * Queues delayed and repeating calls of behaviour methods and makes them once simulation time
 * reaches their due time. Schedule resolves the method by name and adds an entry; Run, reached
 * once per frame unless play is held, gathers the due entries, sorts them and invokes them by
 * reflection. Each owner's InvokeCount must match its entries in the list, because Cancel and
 * IsPending return early when it is zero.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Talvorin.Platform;

/// <summary>Delayed calls of a behaviour's own methods by name, run after the frame hooks.</summary>
public sealed class Invoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> Methods = new();

    private sealed class Pending
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly GameTime _time;

    internal Invoker(GameTime time) => _time = time;

    public int Count => _pending.Count;

    internal void Schedule(Behaviour owner, string methodName, float delay, float rate)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        _pending.Add(new Pending { Owner = owner, Name = methodName, Method = method, Due = _time.Time + Math.Max(0f, delay), Rate = rate });
        owner.InvokeCount++;
    }

    private static MethodInfo Find(Type type, string name)
    {
        // Reflection on a derived type leaves out private methods of its bases, so each level is
        // searched in turn, most derived first.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new MissingMethodException($"{type.Name} has no parameterless method named {name} to call later.");
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        if (owner.InvokeCount == 0) return;
        foreach (var p in _pending)
        {
            // The flag also stops a call that Run has already gathered, which removal from this
            // list alone would not.
            if (p.Owner == owner && (methodName == null || p.Name == methodName)) p.Cancelled = true;
        }
        _pending.RemoveAll(Drop);
    }

    /// <summary>Takes a call that will not run again off the list, keeping its owner's count of pending calls.</summary>
    private static bool Drop(Pending p)
    {
        if (!p.Cancelled && !p.Owner.IsDestroyed) return false;
        p.Owner.InvokeCount--;
        return true;
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        if (owner.InvokeCount == 0) return false;
        foreach (var p in _pending)
        {
            if (p.Owner == owner && p.Name == methodName && !p.Cancelled) return true;
        }
        return false;
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    /// <summary>Runs every call that has come due, in the order they fall due.</summary>
    internal void Run()
    {
        if (_pending.Count == 0) return;
        var now = _time.Time + 1e-9;
        _due.Clear();
        foreach (var p in _pending)
        {
            if (p.Due <= now) _due.Add(p);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        // Loops over the gathered copy because an invoked method may schedule or cancel, changing
        // the pending list; a call it schedules waits for the next Run.
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Owner.IsDestroyed) continue;
            if (p.Rate > 0f)
            {
                // Counted from the due time, not from now, so late frames add no drift: due 1.0 at
                // rate 0.5, reached at 2.2, runs once and becomes 1.5.
                p.Due += p.Rate;
            }
            else
            {
                // Flagged before the call, so the method no longer finds this entry pending.
                p.Cancelled = true;
            }
            p.Method.Invoke(p.Owner, null);
        }
        _pending.RemoveAll(Drop);
    }
}
