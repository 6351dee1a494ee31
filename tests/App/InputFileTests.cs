/*
 * Covers the files named on the command line: which inputs are refused, which targets a recording
 * may not overwrite, and how clicks in a replay are resolved. Tests write small files into a
 * temporary folder and pass them to Program.Run through Run, then judge by status, stderr and what
 * is left on disk. The class shares a collection with the others that use process-wide state, and
 * one test checks that the run's session is gone when the run returns.
 */
using System.Runtime.InteropServices;
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.App;

[Collection(ProcessWideState.Name)]
public class InputFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Calls the C library directly to make a named pipe. It is reached only in the "pipe" case,
    /// after the test has returned early on systems other than Linux.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Runs the game on the test tuning, unless the arguments name a tuning file of their own.</summary>
    private (int Status, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Tests that pass --tuning are checking that very file, so no second one may be added.
        if (!args.Contains("--tuning")) args = [.. args, "--tuning", TestTuning.WriteTo(_folder.PathOf("tuning"))];
        var status = Program.Run(args, stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A file that must not be read whole: what it is, and the words the refusal must hold.</summary>
    private string BadInput(string kind)
    {
        switch (kind)
        {
            case "device":
                // Reading this device never reaches an end, so the game must refuse it by its kind
                // and not by reading up to a limit.
                return "/dev/zero";
            case "pipe":
                var fifo = _folder.PathOf("pipe");
                // C# has no octal literals, so the mode 600, read and write for the owner, is
                // converted from text. Nothing ever writes to the pipe, so opening it for reading
                // in the ordinary way would block.
                Assert.Equal(0, mkfifo(fifo, Convert.ToUInt32("600", 8)));
                return fifo;
            case "folder":
                return _folder.Root;
            case "huge":
                var huge = _folder.PathOf("huge");
                // One byte over the limit, 67108865 against 67108864, checks the boundary itself.
                using (var stream = File.Create(huge)) stream.SetLength(InputFile.DefaultMaxBytes + 1); // sparse: costs no disk
                return huge;
            default:
                var longLine = _folder.PathOf("long");
                // The line is 70002 characters, over both limits in the rows: 4096 for a recording
                // and 65536 for a tuning file.
                File.WriteAllText(longLine, "# " + new string('x', 70000) + "\n");
                return longLine;
        }
    }

    [Theory]
    [InlineData("--replay", "device", "not a regular file")]
    [InlineData("--replay", "pipe", "not a regular file")]
    [InlineData("--replay", "folder", "is a folder")]
    [InlineData("--replay", "huge", "more than the 67108864")]
    [InlineData("--replay", "long line", ":1: the line is longer than 4096")]
    [InlineData("--tuning", "device", "not a regular file")]
    [InlineData("--tuning", "pipe", "not a regular file")]
    [InlineData("--tuning", "huge", "more than the 67108864")]
    [InlineData("--tuning", "long line", ":1: the line is longer than 65536")]
    public void AnInputFileThatCannotBeReadWholeIsRefusedWithStatusTwo(string option, string kind, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = BadInput(kind);
        // The option decides which file is under test; with --replay, Run still adds the standard
        // tuning.
        var (status, _, err) = Run("--headless", "--steps", "5", option, path, "--data-dir", _folder.PathOf("data"));
        Assert.Equal(2, status);
        Assert.Contains(message, err);
        Assert.False(Directory.Exists(_folder.PathOf("data")));
    }

    [Theory]
    [InlineData("progress.db")]
    [InlineData("progress.db-wal")]
    [InlineData("progress.db-shm")]
    [InlineData("progress.db.damaged-20261223")]
    [InlineData("talvorin.log")]
    public void RecordingNeverWritesOverTheGamesOwnFiles(string name)
    {
        var data = _folder.PathOf("data");
        // A first normal run fills the folder with the game's real files.
        Assert.Equal(0, Run("--headless", "--steps", "5", "--data-dir", data).Status);
        var target = Path.Combine(data, name);
        // Names the run didn't leave behind, such as the damaged copy, are created with known
        // text, so each row has a file to protect.
        if (!File.Exists(target)) File.WriteAllText(target, "kept");
        var before = File.ReadAllBytes(target);

        var (status, _, err) = Run("--headless", "--steps", "5", "--data-dir", data, "--record", target);

        Assert.Equal(2, status);
        Assert.Contains("choose another file", err);
        // The refusal must come before the target is opened for writing, since opening it to
        // create would already have emptied it.
        Assert.Equal(before, File.ReadAllBytes(target));
    }

    [Fact]
    public void RecordingNeverWritesIntoADeviceAFolderOrTheTuningFile()
    {
        Assert.Contains("not a regular file", Run("--headless", "--steps", "5", "--record", "/dev/null").Err);
        Assert.Contains("is a folder", Run("--headless", "--steps", "5", "--record", _folder.Root).Err);
        var tuning = TestTuning.WriteTo(_folder.PathOf("mine"));
        var (status, _, err) = Run("--headless", "--steps", "5", "--tuning", tuning, "--record", tuning);
        Assert.Equal(2, status);
        Assert.Contains("is the tuning file", err);
        // Comparing the contents shows that the tuning file was neither emptied nor overwritten.
        Assert.Equal(TestTuning.Json, File.ReadAllText(tuning));
    }

    [Fact]
    public void ATapOnAButtonThatDoesNotExistNamesItsLine()
    {
        var file = _folder.PathOf("r.txt");
        File.WriteAllText(file, "steps 5 0 0\nclick SettingsMenu/SettingsButton\nsteps 5 0 0\nclick HUD/NoSuchButton\nsteps 5 0 0\n");
        var (status, _, err) = Run("--headless", "--replay", file);
        Assert.Equal(2, status);
        Assert.Contains($"{file}:4: there is no button 'HUD/NoSuchButton'", err);
    }

    [Fact]
    public void TheReadmesExampleTapsAreButtonsOfTheGame()
    {
        var examples = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(FindReadme()), "`click ([^`]+)`");
        // Without this, a README whose examples changed form would match nothing and the loop
        // would pass without testing any.
        Assert.NotEmpty(examples);
        foreach (System.Text.RegularExpressions.Match example in examples)
        {
            var file = _folder.PathOf("r.txt");
            File.WriteAllText(file, $"steps 5 0 0\nclick {example.Groups[1].Value}\nsteps 5 0 0\n");
            var (status, _, err) = Run("--headless", "--replay", file);
            // The error text is the assertion's message, so a failure shows which click was
            // refused.
            Assert.True(status == 0, err);
        }
    }

    [Fact]
    public void AReplayedTapOnThePrivacyLinkIsLoggedNotOpened()
    {
        var data = _folder.PathOf("data");
        var file = _folder.PathOf("r.txt");
        // The settings are opened first and 20 steps pass before the link inside them is clicked.
        File.WriteAllText(file, "click SettingsMenu/SettingsButton\nsteps 20 0 0\nclick SettingsMenu/RetryButton/PrivacyLink\nsteps 5 0 0\n");
        var (status, _, err) = Run("--headless", "--replay", file, "--data-dir", data);
        Assert.True(status == 0, err);
        var log = File.ReadAllText(Path.Combine(data, Program.LogFileName));
        // The log line proves that the click reached the link and was answered by a note instead
        // of an opened page.
        Assert.Contains("pages are not opened in a replay or a headless run", log);
        Assert.Null(Talvorin.Platform.SessionServices.CurrentOrNull); // the run's session, pages kept closed, ended with the run
    }

    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "README.md");
            // Both files must be in the same folder, so a README.md lying elsewhere above the
            // binaries isn't taken for the game's.
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Talvorin.slnx"))) return candidate;
        }
        throw new InvalidOperationException("README.md not found above the test binaries");
    }
}
