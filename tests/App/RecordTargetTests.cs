/*
 * Runs the game in process with --record pointing at one of its own files under another name, and
 * checks that it refuses and leaves the files unchanged. A first run creates the store and log,
 * Arrange then builds the links, and a second run is tried against them. A further test swaps the
 * recording for a hard link to the store in the middle of a run, through a writer that acts on the
 * first printed line. The last test confirms that an ordinary file is still recorded.
 */
using Microsoft.Data.Sqlite;
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.App;

/// <summary>
/// <c>--record</c> never reaches the game's own files by another name: a hard link, a symbolic link, or a folder
/// reached through a link, whichever side (the recording's path or the data folder's) the link is on.
/// </summary>
[Collection(ProcessWideState.Name)]
public class RecordTargetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and links cannot leak between them.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data => _folder.PathOf("data");

    /// <summary>
    /// This has to match the name the game gives its store, because the tests read the file the
    /// game wrote.
    /// </summary>
    private string Store => Path.Combine(Data, "progress.db");

    /// <summary>
    /// The file exists only after TestTuning.WriteTo has been called on the "tuning" folder, which
    /// each test does before its first run.
    /// </summary>
    private string Tuning => Path.Combine(_folder.PathOf("tuning"), TestTuning.FileName);

    /// <summary>
    /// Appends the tuning option to the arguments and runs the game inside the test process,
    /// capturing both outputs in memory.
    /// </summary>
    private (int Status, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var status = Program.Run([.. args, "--tuning", Tuning], stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Sets up one way of naming a game's file and returns the --record path and the --data-dir to run with.
    /// </summary>
    private (string Record, string DataDir) Arrange(string how)
    {
        // The links go in a folder outside the data folder, so the recording's path by itself
        // gives no hint of what it leads to.
        var other = _folder.PathOf("elsewhere");
        Directory.CreateDirectory(other);
        var linkedData = _folder.PathOf("linked-data");
        // The store and log must already exist here, since a hard link can only be made to an
        // existing file.
        switch (how)
        {
            // A hard link is a second, equal name for the same file. There is no link to follow,
            // so the refusal rests on the file's count of names.
            case "hard link to the store":
                HardLink(Store, Path.Combine(other, "rec.txt"));
                return (Path.Combine(other, "rec.txt"), Data);
            case "symbolic link to the store":
                File.CreateSymbolicLink(Path.Combine(other, "rec.txt"), Store);
                return (Path.Combine(other, "rec.txt"), Data);
            // The last part of this path is an ordinary file; the link is its parent folder, so
            // checking only the file itself would miss it.
            case "the store through a linked folder":
                Directory.CreateSymbolicLink(linkedData, Data);
                return (Path.Combine(linkedData, "progress.db"), Data);
            // The reverse of the case before: the recording is given by its real path, and the
            // data folder has to be resolved for the two to match.
            case "the store, with the data folder given through a link":
                Directory.CreateSymbolicLink(linkedData, Data);
                return (Store, linkedData);
            // The name is that of SQLite's rollback journal, so the refusal has to cover the files
            // that SQLite puts beside the store as well.
            case "a new side file through a linked folder":
                Directory.CreateSymbolicLink(linkedData, Data);
                return (Path.Combine(linkedData, "progress.db-journal"), Data);
            // The link dangles: neither the "fresh" folder nor its store exists, so the target has
            // to be worked out without opening it.
            case "a link to a store not made yet":
                var fresh = _folder.PathOf("fresh");
                File.CreateSymbolicLink(Path.Combine(other, "rec.txt"), Path.Combine(fresh, "progress.db"));
                return (Path.Combine(other, "rec.txt"), fresh);
            // The set-aside copy is a folder named after the store with a database inside. Linking
            // to that inner copy gives it two names while the live store keeps one.
            case "hard link to a set-aside copy":
                var aside = Path.Combine(Data, "progress.db.damaged-20261223-000000");
                Directory.CreateDirectory(aside);
                File.Copy(Store, Path.Combine(aside, "progress.db"));
                HardLink(Path.Combine(aside, "progress.db"), Path.Combine(other, "rec.txt"));
                return (Path.Combine(other, "rec.txt"), Data);
            case "hard link to the log":
                HardLink(Path.Combine(Data, Program.LogFileName), Path.Combine(other, "rec.txt"));
                return (Path.Combine(other, "rec.txt"), Data);
            case "hard link to the tuning file":
                HardLink(Tuning, Path.Combine(other, "rec.txt"));
                return (Path.Combine(other, "rec.txt"), Data);
            case "symbolic link to the tuning file":
                File.CreateSymbolicLink(Path.Combine(other, "rec.txt"), Tuning);
                return (Path.Combine(other, "rec.txt"), Data);
            // A misspelt case name in the test data fails here instead of passing without having
            // set anything up.
            default:
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Hard links are refused by their number of names, whatever file they lead to; paths that can
    /// be resolved are refused with the file they reach.
    /// </summary>
    [Theory]
    [InlineData("hard link to the store", "has 2 names (hard links)")]
    [InlineData("symbolic link to the store", "is the game's own progress store")]
    [InlineData("the store through a linked folder", "is the game's own progress store")]
    [InlineData("the store, with the data folder given through a link", "is the game's own progress store")]
    [InlineData("a new side file through a linked folder", "is the game's own progress store")]
    [InlineData("a link to a store not made yet", "is the game's own progress store")]
    [InlineData("hard link to a set-aside copy", "has 2 names (hard links)")]
    [InlineData("hard link to the log", "has 2 names (hard links)")]
    [InlineData("hard link to the tuning file", "has 2 names (hard links)")]
    [InlineData("symbolic link to the tuning file", "is the tuning file")]
    public void ARecordingNeverReachesTheGamesFilesByAnotherName(string how, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        TestTuning.WriteTo(_folder.PathOf("tuning"));
        // This run creates the store and log that Arrange links to and that are compared
        // afterwards.
        Assert.Equal(0, Run("--headless", "--steps", "5", "--data-dir", Data).Status);
        var (record, dataDir) = Arrange(how);
        // The bytes are read after the links are made and before the second run, so any difference
        // later comes from that run.
        var store = File.ReadAllBytes(Store);
        var log = File.ReadAllBytes(Path.Combine(Data, Program.LogFileName));
        var tuning = File.ReadAllBytes(Tuning);

        // The refusal has to come before the game opens its store or log, because even the log
        // must stay the same byte for byte.
        var (status, _, err) = Run("--headless", "--steps", "5", "--data-dir", dataDir, "--record", record);

        Assert.Equal(2, status);
        Assert.Contains(message, err);
        Assert.Contains("choose", err);
        Assert.Equal(store, File.ReadAllBytes(Store));
        Assert.Equal(log, File.ReadAllBytes(Path.Combine(Data, Program.LogFileName)));
        Assert.Equal(tuning, File.ReadAllBytes(Tuning));
        // This matters for the dangling link, where writing through it would create the store; in
        // the other cases the "fresh" folder is not used.
        Assert.False(File.Exists(_folder.PathOf("fresh", "progress.db")));
        StillAStore(Store);
    }

    [Fact]
    public void ALinkMadeToTheStoreWhileTheGameRunsIsNotWrittenThrough()
    {
        if (!OperatingSystem.IsLinux()) return;
        TestTuning.WriteTo(_folder.PathOf("tuning"));
        // The recording's own file is fine at start; by the time the run ends it is the store under another name.
        var record = _folder.PathOf("rec.txt");
        // An ordinary empty file with a single name passes the check made at the start, so only a
        // second check before writing can catch the swap.
        File.WriteAllText(record, "");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The action runs inside the game's first WriteLine to standard output, while Program.Run
        // is still working and before it writes the recording.
        var status = Program.Run(["--data-dir", Data, "--record", record, "--headless", "--steps", "30", "--tuning", Tuning], new LinkingWriter(stdout, () =>
        {
            // The old file has to go first, because link fails when the new name already exists.
            File.Delete(record);
            HardLink(Store, record);
        }), stderr);

        // The game itself ended well, so the status stays 0 and the lost recording is only
        // reported on standard output.
        Assert.Equal(0, status);
        Assert.Contains("not recorded: --record:", stdout.ToString());
        StillAStore(Store);
    }

    [Fact]
    public void AFileOfItsOwnIsRecordedAsBefore()
    {
        TestTuning.WriteTo(_folder.PathOf("tuning"));
        var record = _folder.PathOf("rec.txt");
        var (status, output, err) = Run("--headless", "--steps", "5", "--data-dir", Data, "--record", record);
        Assert.True(status == 0, err);
        Assert.Contains("recorded 5 steps", output);
        // Five steps with no input are merged into one entry with the stick at rest.
        Assert.Contains("steps 5 0 0", File.ReadAllText(record));
    }

    /// <summary>
    /// Opens the file as a database and counts its rows. Recording text written over the store
    /// would make the query fail, and an emptied table would fail the count.
    /// </summary>
    private static void StillAStore(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        Assert.True(Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    /// <summary>
    /// Returns 0 on success; SetLastError keeps the error number for the message in HardLink.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int LinkFile([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string link);

    /// <summary>
    /// Asserts that the link was made, since a test that went on without it would check an ordinary
    /// file.
    /// </summary>
    private static void HardLink(string existing, string link) =>
        Assert.True(LinkFile(existing, link) == 0, $"link {existing} {link}: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");

    /// <summary>Runs <paramref name="beforeFirstLine"/> when the game prints its summary, just before the recording is written.</summary>
    private sealed class LinkingWriter(TextWriter inner, Action beforeFirstLine) : TextWriter
    {
        /// <summary>
        /// Holds the action until the first line is printed and is null from then on, so the action
        /// runs once.
        /// </summary>
        private Action? _pending = beforeFirstLine;

        public override System.Text.Encoding Encoding => inner.Encoding;

        /// <summary>
        /// TextWriter's other Write overloads end up here by default, so they reach the inner
        /// writer without setting off the action.
        /// </summary>
        public override void Write(char value) => inner.Write(value);

        public override void WriteLine(string? value)
        {
            // The field is cleared before the call, so a line printed by the action itself could
            // not start it again.
            var pending = _pending;
            _pending = null;
            pending?.Invoke();
            inner.WriteLine(value);
        }
    }
}
