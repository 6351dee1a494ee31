/*
 * Turns the command line's arguments into an immutable GameOptions, or throws UsageException with
 * a message for the player. Parse reads the arguments once from left to right, and each option
 * replaces the record with a changed copy. Rules that tie options together are checked only after
 * that loop, so the order in which the player types them does not matter. DefaultDataDir works on
 * its own: Parse never calls it and leaves DataDir null when no folder was given.
 */
using System.Globalization;

namespace Talvorin.Desktop;

/// <summary>A command line that cannot be used: say what is wrong, then show the usage.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the player asked for on the command line.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Parse reads this through Int, so from the command line it lies between 1 and int.MaxValue
    /// although the type is wider.
    /// </summary>
    public long? Steps { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public string? TuningPath { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool Autoplay { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        Usage: talvorin [options]

          --data-dir PATH      where progress, screenshots and the log are kept (default:
                               $XDG_DATA_HOME/talvorin or ~/.local/share/talvorin on Linux,
                               %LOCALAPPDATA%\Talvorin on Windows,
                               ~/Library/Application Support/Talvorin on macOS)
          --seed N             seed of the game's randomness (default 1, or the recording's)
          --headless --steps N run N fixed steps of 0.02 s without a window, print a summary line
          --record FILE        write the input of this game to FILE as it is played
          --replay FILE        play the input recorded in FILE (with --headless: run it to its end)
          --screenshot FILE --frames N
                               render N frames, save a PNG to FILE and exit
          --tuning FILE        read the world's tuning from FILE instead of the shipped one
          --autoplay           let the game play itself through the stick (with --headless too;
                               --record writes what it held)
          --window WxH         open the window at this size, such as 800x600 (default: 1280x720,
                               shrunk to fit the screen)
          --help               show this help
          --version            show the version

        Keys: drag with the mouse (or touch) anywhere, WASD or the arrow keys, or a gamepad's left stick
        to steer; Tab switches between the snake and the farmer; Q gives the farmer his other look;
        Enter, Space or a gamepad's A close the welcome-back window; Esc or a gamepad's Start pauses;
        F11 toggles fullscreen; F12 saves a screenshot; F3 shows the frame times.
        """;

    /// <summary>
    /// An empty list gives a record with every default. Option names are case-sensitive, and an
    /// option given twice keeps its last value.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index on to the value, so a case must call it exactly once.
            // With "--seed 5 --headless" it returns "5" and leaves i at 1, and the loop goes on at
            // "--headless". A following argument that starts with "--" counts as a missing value,
            // so "--record --headless" fails instead of recording to a file of that name; a single
            // dash passes, which lets "--seed -5" through.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                // NonEmpty has to run first, since GetFullPath throws an ArgumentException on an
                // empty path, not a UsageException. The path is resolved against the working
                // directory at this moment; the other paths are kept as typed.
                case "--data-dir": o = o with { DataDir = Path.GetFullPath(NonEmpty(arg, Value())) }; break;
                case "--seed": o = o with { Seed = Int(arg, Value(), int.MinValue) }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--steps": o = o with { Steps = Int(arg, Value(), 1) }; break;
                case "--record": o = o with { RecordPath = NonEmpty(arg, Value()) }; break;
                case "--replay": o = o with { ReplayPath = NonEmpty(arg, Value()) }; break;
                case "--screenshot": o = o with { ScreenshotPath = NonEmpty(arg, Value()) }; break;
                case "--frames": o = o with { Frames = Int(arg, Value(), 1) }; break;
                case "--tuning": o = o with { TuningPath = NonEmpty(arg, Value()) }; break;
                case "--window":
                    // Held in a local because the error message needs the text too, and a second
                    // Value() would take the next argument.
                    var size = Value();
                    o = o with { WindowSize = Desktop.WindowSize.Parse(size) ?? throw new UsageException($"--window needs WIDTHxHEIGHT of at least {Desktop.WindowSize.MinWidth}x{Desktop.WindowSize.MinHeight}, such as 1280x720, not '{size}'.") };
                    break;
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                case "--version": o = o with { ShowVersion = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                default: throw new UsageException($"Unknown option '{arg}'.");
            }
        }
        // Returns before the checks on combinations, so "--help --steps 5" still shows the help.
        // Errors raised inside the loop, such as an unknown option, come first.
        if (o.ShowHelp || o.ShowVersion) return o;
        if (o.Steps != null && !o.Headless) throw new UsageException("--steps goes with --headless.");
        if (o.Headless && o.Steps == null && o.ReplayPath == null) throw new UsageException("--headless needs --steps N or --replay FILE.");
        if (o.Headless && o.ScreenshotPath != null) throw new UsageException("--screenshot needs a window; leave out --headless.");
        // True when exactly one of the two is missing: "--screenshot a.png" alone compares false
        // with true and is refused.
        if ((o.ScreenshotPath == null) != (o.Frames == null)) throw new UsageException("--screenshot and --frames go together.");
        if (o.RecordPath != null && o.ReplayPath != null) throw new UsageException("--record and --replay cannot be used together.");
        if (o.Autoplay && o.ReplayPath != null) throw new UsageException("--autoplay and --replay cannot be used together.");
        if (o.Headless && o.WindowSize != null) throw new UsageException("--window needs a window; leave out --headless.");
        return o;
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a non-empty value.") : value;

    /// <summary>
    /// Passing int.MinValue as min means no lower bound, and also picks the message that names
    /// none.
    /// </summary>
    private static int Int(string option, string value, int min)
    {
        // Only digits and a leading sign are accepted, whatever the system's language: "1,000",
        // "2.5" and " 7" fail. A number too large for an int, such as 3000000000, fails the same
        // way.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new UsageException(min == int.MinValue ? $"{option} needs a whole number, not '{value}'." : $"{option} needs a whole number of at least {min}, not '{value}'.");
        return n;
    }

    /// <summary>The per-user data folder: XDG on Linux, the local application data folder elsewhere.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored, as if unset, so the data folder does not depend
            // on where the game is started.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "talvorin");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "talvorin");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Talvorin");
    }
}
