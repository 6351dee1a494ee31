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
///   crash-at-commit DATA_DIR STEPS [KILL_AT] [RECORDING]
///
/// DATA_DIR   folder of progress.db (created when missing)
/// STEPS      fixed steps to play (0.02 s each)
/// KILL_AT    the commit to die at; 0 or absent plays to the end and prints "commits N"
/// RECORDING  an input recording to play (default: steer a loop through the chicken pen)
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
        if (args.Length is < 2 or > 4
            || !long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out long steps)
            || !TryKillAt(args, out int killAt))
        {
            Console.Error.WriteLine("usage: crash-at-commit DATA_DIR STEPS [KILL_AT] [RECORDING]");
            return BadArguments;
        }

        var recording = args.Length == 4 ? InputRecording.Load(args[3]) : InputRecording.Parse(DefaultRecording, "built-in loop");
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
            Seed = recording.Seed ?? 1,
            SimulatedClockStart = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
            Input = new ReplayInput(recording),
        });
        session.Engine.RunFixedSteps(steps);
        session.Engine.Quit();
        Console.WriteLine($"commits {store.CommitCount.ToString(CultureInfo.InvariantCulture)}");
        return Finished;
    }

    private static bool TryKillAt(string[] args, out int killAt)
    {
        killAt = 0;
        return args.Length < 3 || int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out killAt);
    }
}
