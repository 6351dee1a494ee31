using System.Reflection;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Autoplay;
using Talvorin.World.Settings;

namespace Talvorin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the game as the command line asks; returns the process exit status.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // From the very start a stop from outside (a logout, Ctrl+C) is a quit, not a kill.
        using var signals = QuitSignals.Listen();
        GameOptions options;
        InputRecording? replay = null;
        Tuning tuning;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ShowHelp)
            {
                stdout.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.ShowVersion)
            {
                stdout.WriteLine($"talvorin {FullVersion}");
                return 0;
            }
            RequireFolderOf("--record", options.RecordPath);
            RequireFolderOf("--screenshot", options.ScreenshotPath);
            if (options.ReplayPath != null) replay = InputRecording.Load(options.ReplayPath);
        }
        catch (Exception e) when (e is UsageException or RecordingFormatException)
        {
            stderr.WriteLine($"talvorin: {e.Message}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        var tuningPath = options.TuningPath ?? Tuning.DefaultPath;
        try
        {
            tuning = Tuning.Load(tuningPath);
        }
        catch (TuningException e)
        {
            stderr.WriteLine($"talvorin: the tuning file cannot be used: {e.Message}");
            return 2;
        }

        // The window library ends the process (or worse) when it finds no display it can use: say what to do first.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return 1;
        }

        if (!options.Headless)
        {
            // ALSA's search for a sound card, on a machine without one, becomes one line in the log instead of dozens on stderr.
            Audio.AlsaMessages.Quiet();
            WindowIcon.Prepare();
        }

        // While the window opens: the sound effects are made, and a throwaway game on a worker loads and
        // compiles the code the first scene and the first trip to an arena will run. A headless run needs neither.
        using var warmUp = options.Headless ? null : CodeWarmUp.Start(tuning);
        if (!options.Headless) _ = SettingsBuilder.WarmUp();
        try
        {
            return Play(options, replay, tuning, tuningPath, signals, stdout, stderr);
        }
        catch (Exception e) when (e is UsageException or RecordingFormatException)
        {
            stderr.WriteLine($"talvorin: {e.Message}");
            if (e is UsageException)
            {
                stderr.WriteLine();
                stderr.WriteLine(CommandLine.Usage);
            }
            return 2;
        }
        // The filter runs before the run's log is closed, so the reason is in the log as well.
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException) && Logged(e))
        {
            stderr.WriteLine($"talvorin: {e.Message}");
            return 1;
        }
        finally
        {
            Log.Sink = null;
        }
    }

    private static bool Logged(Exception e)
    {
        Log.Info($"talvorin stopped: {e.Message}");
        return true;
    }

    /// <summary>A file the run will write must have a folder to go into, checked before anything starts.</summary>
    private static void RequireFolderOf(string option, string? file)
    {
        var folder = file == null ? null : Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder)) throw new UsageException($"{option}: the folder {folder} does not exist.");
    }

    private static int Play(GameOptions options, InputRecording? replay, Tuning tuning, string tuningPath, QuitSignals signals, TextWriter stdout, TextWriter stderr)
    {
        // Progress lives in the player's data folder only for real play: a headless run, a replay or a
        // screenshot keeps it in memory unless it is given a folder, so it never touches the player's game.
        var ownsNoProgress = options.Headless || replay != null || options.ScreenshotPath != null;
        var dataDir = options.DataDir ?? (ownsNoProgress ? null : CommandLine.DefaultDataDir());
        string?[] dataFolders = [dataDir, CommandLine.DefaultDataDir()];
        if (options.RecordPath != null) RecordTarget.Check(options.RecordPath, dataFolders, tuningPath);
        using var log = OpenLog(dataDir, stderr);
        Log.Info($"talvorin {FullVersion} starting {DateTime.Now:o}");

        var recording = options.RecordPath != null ? new InputRecording { Clock = DateTime.Now } : null;
        var deterministicClock = options.Headless || replay != null || recording != null;
        var seed = options.Seed ?? replay?.Seed ?? 1;
        if (recording != null) recording.Seed = seed;
        var live = new LiveInput();
        // A bot plays through a recorder of its own, made once the session it looks at is open.
        RecordingInput? recorder = recording != null && !options.Autoplay ? new RecordingInput(live, recording) : null;
        var replayInput = replay != null ? new ReplayInput(replay) : null;
        IInputSource input = replayInput ?? recorder ?? (IInputSource)live;

        using var session = GameSession.Open(new SessionOptions
        {
            DataDir = dataDir,
            Seed = seed,
            TuningPath = tuningPath,
            Tuning = tuning,
            SimulatedClockStart = deterministicClock ? replay?.Clock ?? recording?.Clock ?? (dataDir == null ? HeadlessClockStart : DateTime.Now) : null,
            Input = input,
            LiveInput = live,
        });
        using var current = session.Services.Enter(); // for the whole run, between frames too
        Autoplayer? bot = null;
        if (options.Autoplay)
        {
            // The bot holds the stick and presses the keys in the player's place; a recording writes down what it did.
            bot = Autoplayer.Create(session);
            if (recording != null) recorder = new RecordingInput(bot, recording);
            session.Engine.Input.Source = (IInputSource?)recorder ?? bot;
            Log.Info("autoplay: the game plays itself");
        }
        // A replay or a headless run never opens anything outside the game (a recorded tap on the privacy link is logged).
        SystemBrowser.OpensPages = !options.Headless && replay == null;
        // Problems with the player's progress go to the log and, unless the log is stderr already, to stderr.
        var logsToStderr = dataDir != null && (log == null || log.ToStderr);
        if (session.StoreNotice != null)
        {
            // The store logs what it found in its own words; this is the player's message, logged once.
            Log.Info(session.StoreNotice);
            if (!logsToStderr) stderr.WriteLine($"talvorin: {session.StoreNotice}");
        }
        if (!logsToStderr) session.StoreWarning += warning => stderr.WriteLine($"talvorin: {warning}");
        if (replayInput != null) replayInput.ButtonExists = path => session.Engine.Scene.FindByPath(path)?.GetComponent<Button>() != null;

        int status;
        try
        {
            if (options.Headless)
            {
                // The scene is loaded before a stop is looked at, so a stop at any moment is a whole quit.
                if (session.Engine.LoadCount == 0) session.Engine.Start();
                Func<bool> stop = () => signals.Requested;
                if (replay != null) RecordedFrameTimes.RunHeadless(session.Engine, replay, options.Steps, stop);
                else session.Engine.RunFixedSteps(options.Steps!.Value, stop: stop);
                if (signals.Requested) Log.Info($"talvorin asked to stop from outside at step {session.Engine.Time.FixedStepCount}");
                session.Engine.Quit();
                stdout.WriteLine(session.Summary());
                status = 0;
            }
            else
            {
                var host = new WindowHost(session.Engine, replay == null && bot == null ? live : null, new HostOptions
                {
                    DataFolder = dataDir ?? Path.Combine(Path.GetTempPath(), "talvorin"),
                    ScreenshotPath = options.ScreenshotPath,
                    ScreenshotFrames = options.Frames ?? 1,
                    StartupMessage = session.StoreNotice,
                    Title = $"Talvorin {Version}",
                    Width = options.WindowSize?.Width ?? 1280,
                    Height = options.WindowSize?.Height ?? 720,
                    FitToScreen = options.WindowSize == null,
                    FrameTimes = WindowFrameTimes(options, replay, recording),
                    StopRequested = () => signals.Requested,
                    HeldStick = bot == null ? null : () => (bot.Stick, bot.Doing),
                });
                session.StoreWarning += host.ShowMessage;
                status = host.Run();
                if (signals.Requested) Log.Info("talvorin asked to stop from outside: closed as a quit");
            }
        }
        finally
        {
            // Whatever happened, what was played so far is written down.
            if (recorder != null && options.RecordPath != null)
            {
                recorder.Flush();
                // Checked again as it is written: the store and its side files exist by now, and a link to one of
                // them may have been made while the game ran.
                string? refused = null;
                try
                {
                    RecordTarget.Check(options.RecordPath, dataFolders, tuningPath);
                }
                catch (UsageException e)
                {
                    refused = e.Message;
                }
                if (refused != null)
                {
                    stdout.WriteLine($"not recorded: {refused}");
                }
                else
                {
                    File.WriteAllText(options.RecordPath, recording!.Write());
                    stdout.WriteLine($"recorded {recording.TotalSteps} steps in {recording.TotalFrames} frames to {options.RecordPath}");
                }
            }
        }
        Log.Info($"talvorin stopped with status {status}");
        return status;
    }

    /// <summary>
    /// What each window frame advances: a replay plays its recorded frame times (then real time, or 1/60 s
    /// in a screenshot run); a screenshot run 1/60 s a frame; play the real time, written into the recording
    /// when there is one.
    /// </summary>
    private static IFrameTimes WindowFrameTimes(GameOptions options, InputRecording? replay, InputRecording? recording)
    {
        IFrameTimes own = options.ScreenshotPath != null ? new FixedFrameTimes(FixedFrameTimes.Default) : new RealFrameTimes();
        if (replay != null) return new RecordedFrameTimes(replay, own);
        return recording != null ? new RecordingFrameTimes(own, recording) : own;
    }

    /// <summary>
    /// The log in the data folder, or none when progress is kept in memory. A folder that cannot be used at all
    /// throws <see cref="StoreUnavailableException"/> naming it; when the log cannot be written there (a read-only
    /// folder, a full disk) its lines go to <paramref name="stderr"/> instead and the game plays on.
    /// </summary>
    private static LogFile? OpenLog(string? dataDir, TextWriter stderr) =>
        dataDir == null ? null : LogFile.Open(Path.Combine(dataDir, LogFileName), DataFolder.Prepare(dataDir), stderr);

    public const string LogFileName = "talvorin.log";

    /// <summary>The wall clock a headless run without progress starts at, so the same seed gives the same run.</summary>
    public static readonly DateTime HeadlessClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The build's version from the git history (<c>0.1.0-dev.286+g1a2b3c4d5e</c>): the commit it was built from
    /// follows the <c>+</c>; <c>0.0.0-unknown</c> when it was built without its history.
    /// </summary>
    public static string FullVersion =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-unknown";

    /// <summary>The version without the commit, for the window's title.</summary>
    public static string Version => FullVersion.Split('+')[0];
}
