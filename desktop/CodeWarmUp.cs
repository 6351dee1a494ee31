using System.Diagnostics;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Desktop;

/// <summary>
/// A throwaway game played on a worker thread while the window opens and the player starts out: it builds
/// the farm, travels to the first arena and plays a while there with the stick going round. Code runs slowly
/// the first times it runs (it is loaded, compiled, then compiled again better once it proves hot), so
/// without this the first scene load waited on that, and a first trip to an arena ran its first seconds
/// several times slower than the next. The warm-up has a session of its own (progress in memory, a fixed
/// clock, its own input) and logs nothing: it never touches the player's game, which never waits for it.
/// </summary>
internal sealed class CodeWarmUp : IDisposable
{
    /// <summary>Steps played in the arena: enough for its hot code to be optimised.</summary>
    public const int ArenaSteps = 3000;

    private static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _done = new();

    private CodeWarmUp(Tuning tuning)
    {
        _thread = new Thread(() => Run(tuning))
        {
            Name = "code warm-up",
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        };
        _thread.Start();
    }

    /// <summary>Starts a warm-up on the given designer numbers.</summary>
    public static CodeWarmUp Start(Tuning tuning) => new(tuning);

    /// <summary>How long the warm-up took, once it has ended (null before).</summary>
    public TimeSpan? Took { get; private set; }

    /// <summary>Waits for the warm-up to end by itself, at most <paramref name="timeout"/>; true when it has.</summary>
    public bool Wait(TimeSpan timeout) => _done.Wait(timeout);

    /// <summary>Stops the warm-up at its next step and waits for it (a scene being built is finished first).</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _done.Wait(TimeSpan.FromSeconds(5));
    }

    private void Run(Tuning tuning)
    {
        var took = Stopwatch.StartNew();
        try
        {
            using var quiet = Log.Listen(static _ => { }, static _ => { });
            var store = new InMemoryKeyValueStore();
            var input = new LiveInput();
            using var session = GameSession.Open(new SessionOptions
            {
                Seed = 1,
                Store = store,
                Tuning = tuning,
                SimulatedClockStart = ClockStart,
                Input = input,
                LiveInput = input,
            });
            using var entered = session.Services.Enter();
            var engine = session.Engine;
            engine.Start();
            if (_stop.IsCancellationRequested) return;
            store.SetInt(Keys.CurrentLocationNumber, 1);
            engine.RequestReload();
            for (var step = 0; step < ArenaSteps && !_stop.IsCancellationRequested; step++)
            {
                var angle = step * 0.03f;
                input.Stick = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                engine.Tick(engine.Time.FixedDeltaTime);
            }
        }
        catch (Exception)
        {
            // Nothing of the player's game depends on the warm-up: whatever stopped it, the game plays on.
        }
        finally
        {
            Took = took.Elapsed;
            _done.Set();
        }
    }
}
