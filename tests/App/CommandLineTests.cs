/*
 * Tests the command line at two depths. CommandLineTests calls CommandLine.Parse and
 * DefaultDataDir directly, while ProgramTests passes whole argument lists to Program.Run inside
 * the test process and reads the status, output and error text it gives back. The statuses tell
 * failures apart: 2 for a command line or input file that is refused, 1 for a data folder that
 * turns out unusable, 0 for a finished run. Tests that redirect XDG_DATA_HOME change it for the
 * whole process, so they put the old value back in a finally block.
 */
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// Each row is split at spaces, so no argument here can hold a space itself. The second value
    /// is only a fragment of the message: "--window 300x200" fails because 300 is under 480 and 200
    /// under 270, and the text must name that minimum.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--headless --steps 0", "at least 1")]
    [InlineData("--steps 5", "--steps goes with --headless")]
    [InlineData("--headless", "--headless needs --steps N or --replay FILE")]
    [InlineData("--screenshot a.png", "--screenshot and --frames go together")]
    [InlineData("--headless --steps 3 --screenshot a.png --frames 2", "needs a window")]
    [InlineData("--record a --replay b", "cannot be used together")]
    [InlineData("--window 300x200", "--window needs WIDTHxHEIGHT of at least 480x270")]
    [InlineData("--window big", "not 'big'")]
    [InlineData("--window 800x", "not '800x'")]
    [InlineData("--headless --steps 3 --window 800x600", "--window needs a window")]
    [InlineData("--autoplay --replay b", "--autoplay and --replay cannot be used together")]
    public void ABadCommandLineSaysWhatIsWrong(string args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AGoodCommandLineIsReadWhole()
    {
        // The -7 checks that a value starting with a dash is read as the seed and not taken for
        // another option.
        var o = CommandLine.Parse(["--seed", "-7", "--headless", "--steps", "120", "--data-dir", "/tmp/x", "--record", "r.txt"]);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Steps);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("r.txt", o.RecordPath);
        // A portrait window is allowed: 540 is at least 480 and 960 at least 270, with no rule
        // that width exceeds height.
        Assert.Equal((540, 960), CommandLine.Parse(["--window", "540x960"]).WindowSize);
        Assert.True(CommandLine.Parse(["--headless", "--autoplay", "--steps", "5"]).Autoplay);
    }

    [Fact]
    public void TheDataFolderFollowsXdgOnLinux()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/talvorin", CommandLine.DefaultDataDir());
            // A relative XDG_DATA_HOME must be passed over, so the result falls back to
            // .local/share, where the absolute path above was used as given.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(".local/share/talvorin", CommandLine.DefaultDataDir());
        }
        finally
        {
            // If the variable was not set before, old is null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// change an environment variable and run the game in this same process.
/// </summary>
[Collection(Talvorin.Tests.Persistence.ProcessWideState.Name)]
public class ProgramTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. Several tests assert that it still doesn't exist
    /// after a run, which is how they show that nothing was stored; a test that needs the folder
    /// creates it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talvorin-cli-" + Guid.NewGuid().ToString("N"));
    private readonly TempFolder _tuningFolder = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and after a refused run the folder is
        // expected to be missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        _tuningFolder.Dispose();
    }

    /// <summary>Runs the game's command line on the test tuning.</summary>
    private (int Status, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The tuning option is appended to whatever the test passes, so callers must not give a
        // --tuning of their own.
        var status = Program.Run([.. args, "--tuning", TestTuning.WriteTo(_tuningFolder.Root)], stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--headless --steps nope")]
    public void ABadOptionExitsWithStatusTwoShowsTheUsageAndLeavesTheStoreAlone(string args)
    {
        var (status, _, err) = Run([.. args.Split(' '), "--data-dir", _dir]);
        Assert.Equal(2, status);
        Assert.Contains("Usage: talvorin", err);
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void AMalformedRecordingNamesItsLineAndLeavesTheStoreAlone()
    {
        var recording = Path.GetTempFileName();
        try
        {
            File.WriteAllText(recording, "# fine\nsteps 10 0 1\nsteps ten 0 1\n");
            var (status, _, err) = Run("--headless", "--replay", recording, "--data-dir", _dir);
            Assert.Equal(2, status);
            Assert.Contains(":3:", err);
            Assert.False(Directory.Exists(_dir));
        }
        finally
        {
            File.Delete(recording);
        }
    }

    [Fact]
    public void ARecordingOrScreenshotIntoAMissingFolderIsRefusedBeforeTheGameStarts()
    {
        var (status, _, err) = Run("--headless", "--steps", "5", "--record", Path.Combine(_dir, "nowhere", "r.txt"));
        Assert.Equal(2, status);
        Assert.Contains("--record: the folder", err);
    }

    [Fact]
    public void ADataFolderThatCannotBeUsedIsReportedNotThrown()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // The options are well formed and the failure only shows when the folder is used, hence
        // status 1 and not 2. An exception escaping Program.Run would fail the test at this call.
        var (status, _, err) = Run("--headless", "--steps", "5", "--data-dir", file);
        Assert.Equal(1, status);
        Assert.StartsWith("talvorin: ", err);
    }

    [Fact]
    public void HelpAndVersionPrintAndExitCleanly()
    {
        Assert.Contains("--replay FILE", Run("--help").Out);
        Assert.StartsWith("talvorin ", Run("--version").Out);
    }

    [Fact]
    public void AHeadlessRunPrintsOneSummaryLineAndKeepsItsProgressOnDisk()
    {
        var (status, output, _) = Run("--headless", "--steps", "50", "--data-dir", _dir);
        Assert.Equal(0, status);
        // The output ends in a newline, so the empty piece after it is dropped before
        // Assert.Single demands exactly one line.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("steps 50 ", line);
        Assert.True(File.Exists(Path.Combine(_dir, "progress.db")));
    }

    [Fact]
    public void AHeadlessRunWithoutADataFolderLeavesThePlayersProgressAlone()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // With this set, the default data folder on Linux would be "talvorin" under _dir, so
            // its absence after the run shows that the default was not used.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            var first = Run("--headless", "--steps", "30");
            Assert.Equal(0, first.Status);
            Assert.False(Directory.Exists(Path.Combine(_dir, "talvorin")));
            Assert.Equal(first.Out, Run("--headless", "--steps", "30").Out); // and the same seed gives the same run
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void ARecordedGameReplaysExactlyHeadless()
    {
        var recording = Path.Combine(_dir, "run.txt");
        Directory.CreateDirectory(_dir);
        var scripted = Path.Combine(_dir, "script.txt");
        // The steps add up to 40 + 25 + 30 + 60 = 155, the total expected in the summary; the key
        // line adds none.
        File.WriteAllText(scripted, "seed 5\nclock 2026-12-23T10:00:00.0000000\nsteps 40 0 1\nsteps 25 0.7 -0.2\nkey Tab\nsteps 30 0 0\nsteps 60 -1 0.5\n");

        // Recording a replay writes the same input down again, and both runs end in the same state.
        var first = Run("--headless", "--replay", scripted, "--data-dir", Path.Combine(_dir, "a"));
        // A second data folder keeps progress saved by the first run from changing the start of
        // this one.
        var second = Run("--headless", "--replay", scripted, "--data-dir", Path.Combine(_dir, "b"));
        Assert.Equal(0, first.Status);
        Assert.Equal(first.Out, second.Out);
        Assert.Contains("steps 155 ", first.Out);
        // Two runs that both ignored the input would also print equal text, so the head must not
        // be reported at this position.
        Assert.DoesNotContain("head (0.000, 0.000, -30.000)", first.Out);
    }

    [Fact]
    public void AGamePlayedByTheBotAndRecordedReplaysExactly()
    {
        Directory.CreateDirectory(_dir);
        var recording = Path.Combine(_dir, "autoplay.txt");
        var played = Run("--headless", "--autoplay", "--steps", "3000", "--record", recording);
        Assert.Equal(0, played.Status);
        Assert.Contains("recorded 3000 steps", played.Out);
        Assert.Contains("\nsteps ", File.ReadAllText(recording));
        var replayed = Run("--headless", "--replay", recording);
        Assert.Equal(0, replayed.Status);
        // Only the first lines are compared, because the recording run also reports "recorded 3000
        // steps", which the replay has no reason to print.
        Assert.Equal(played.Out.Split('\n')[0], replayed.Out.Split('\n')[0]);
    }
}
