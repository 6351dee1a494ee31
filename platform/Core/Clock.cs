namespace Talvorin.Platform;

/// <summary>The wall clock the game reads for timers that run while it is closed.</summary>
public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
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
