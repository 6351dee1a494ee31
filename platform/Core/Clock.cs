namespace Talvorin.Platform;

/// <summary>The wall clock the game reads for timers that run while it is closed.</summary>
public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The computer's own clock: the one place that reads it, handed to whatever needs the time of day.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the only reading of the system clock; everything else is given an IClock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A wall clock that starts at a given moment and advances with the simulation.</summary>
public sealed class SimulatedClock : IClock
{
    private readonly DateTime _start;
    private readonly GameTime _time;

    public SimulatedClock(DateTime start, GameTime time)
    {
        _start = start;
        _time = time;
    }

    public DateTime Now => _start + TimeSpan.FromSeconds(_time.Time);
}
