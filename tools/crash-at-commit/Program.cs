using System.Diagnostics;
using System.Globalization;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tools;

/// <summary>
/// Plays a game headless on the progress store in a folder and kills its own process, as a power cut or a
/// crash would, the moment the store's Nth commit is on disk. Run it for every N up to the number of commits
/// a run makes, then reopen each store left behind to find whether it still holds a game that makes sense.
///
///   crash-at-commit DATA_DIR STEPS [--kill-at N] [--tuning FILE] [--replay FILE]
///
/// DATA_DIR      folder of progress.db (created when missing)
/// STEPS         fixed steps to play (0.02 s each)
/// --kill-at N   the commit to die at; without it (or with 0) the run plays to its end and prints "commits N"
/// --tuning FILE the world's tuning (default: the shipped one)
/// --replay FILE an input recording to play (default: steer a loop round the farm)
/// </summary>
public static class Program
{
    /// <summary>Status of a run that reached its end; a killed run ends with the signal's status instead.</summary>
    public const int Finished = 0;

    public const int BadArguments = 2;

    // Round the farm: up, right, down, left, twice.
    private const string DefaultRecording = """
        seed 1
        steps 60 0 1
        steps 60 1 0
        steps 60 0 -1
        steps 60 -1 0
        steps 60 0 1
        steps 60 1 0
        steps 60 0 -1
        steps 60 -1 0
        """;

    public static int Main(string[] args)
    {
        int killAt = 0;
        string? tuningPath = null, replayPath = null;
        long steps = 0;
        bool usable = args.Length >= 2 && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out steps);
        for (int i = 2; usable && i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--kill-at" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out killAt):
                    break;
                case "--tuning" when value != null:
                    tuningPath = value;
                    break;
                case "--replay" when value != null:
                    replayPath = value;
                    break;
                default:
                    usable = false;
                    break;
            }
        }

        if (!usable)
        {
            Console.Error.WriteLine("usage: crash-at-commit DATA_DIR STEPS [--kill-at N] [--tuning FILE] [--replay FILE]");
            return BadArguments;
        }

        var recording = replayPath != null ? InputRecording.Load(replayPath) : InputRecording.Parse(DefaultRecording, "built-in loop");
        var opened = SqliteKeyValueStore.Open(Path.Combine(args[0], GameSession.StoreFileName));
        using var store = opened.Store;
        if (killAt > 0)
        {
            store.Committed = count =>
            {
                if (count == killAt) Process.GetCurrentProcess().Kill();
            };
        }

        using var session = GameSession.Open(new SessionOptions
        {
            Store = store,
            TuningPath = tuningPath ?? Tuning.DefaultPath,
            Seed = recording.Seed ?? 1,
            SimulatedClockStart = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
            Input = new ReplayInput(recording),
        });
        session.Engine.RunFixedSteps(steps);
        session.Engine.Quit();
        Console.WriteLine($"commits {store.CommitCount.ToString(CultureInfo.InvariantCulture)}");
        return Finished;
    }
}
