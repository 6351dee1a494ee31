/*
 * Runs the game headless through Program.Run, or opens the store directly, on storage that has
 * stopped taking writes. Each test first saves with the disk in order, then fills the disk or
 * makes the store file read-only, and tries again. The full-disk tests use FullDisk, a small tmpfs
 * mount whose Probe runs when the type is initialised; FullDiskFactAttribute turns the probe's
 * answer into a skip reason. Mounting needs Linux and sufficient rights, so those tests are
 * skipped elsewhere.
 */
using System.Diagnostics;
using Talvorin.Desktop;
using Talvorin.World;

namespace Talvorin.Tests.Persistence;

/// <summary>A disk that refuses the store at launch: the game plays on in memory, says so once, and leaves the file as it was.</summary>
[Collection(ProcessWideState.Name)]
public sealed class StoreAtLaunchTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Plays 20 steps with the given data folder and returns the exit status with both output
    /// streams. The tuning goes to _folder and not to the data folder, so it needs no room on a
    /// full disk.
    /// </summary>
    private (int Status, string Out, string Err) Run(string data)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var status = Program.Run(["--headless", "--steps", "20", "--data-dir", data, "--tuning", TestTuning.WriteTo(_folder.PathOf("tuning"))], stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>What the latest run wrote to the log (or, where the log could not be written, to stderr).</summary>
    private static string LatestRun(string data, string err)
    {
        var log = Path.Combine(data, Program.LogFileName);
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        // The log can hold several runs, so the last " starting " marks the newest. If the file or
        // the marker is missing, the index is -1 and stderr is returned instead.
        var start = text.LastIndexOf(" starting ", StringComparison.Ordinal);
        return start < 0 ? err : text[start..];
    }

    /// <summary>
    /// Counts matches that do not overlap, moving on by the length of part after each: "aa" in
    /// "aaaa" is found at 0 and 2, giving 2. The part must not be empty, or the search would stay
    /// in place.
    /// </summary>
    private static int Count(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [FullDiskFact]
    public void AFullDiskAtLaunchPlaysInMemoryAndLeavesTheStoreAsItWas()
    {
        using var disk = FullDisk.Mount(_folder.PathOf("disk"));
        var data = Path.Combine(disk.Root, "data");
        // A first run with room to spare creates the store that the second run must leave alone.
        Assert.Equal(0, Run(data).Status);
        var before = File.ReadAllBytes(Path.Combine(data, GameSession.StoreFileName));
        disk.Fill();

        var (status, output, err) = Run(data);

        Assert.True(status == 0, err);
        Assert.StartsWith("steps 20 ", output);
        Assert.Contains("is full or cannot be written", err);
        Assert.Contains("kept in memory only", err);
        // Counted within the latest run, as the warning must appear there once and not on every
        // refused write.
        Assert.Equal(1, Count(LatestRun(data, err), "is full or cannot be written"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, GameSession.StoreFileName)));
        // A full disk is not damage, so the store must not be moved to a set-aside folder.
        Assert.Empty(Directory.GetDirectories(data, "progress.db.damaged-*"));
    }

    [FullDiskFact]
    public void OnAFullDiskTheCommitsAGameStoppedLeftInItsLogAreReadToo()
    {
        using var disk = FullDisk.Mount(_folder.PathOf("disk"));
        var live = Path.Combine(disk.Root, "live", GameSession.StoreFileName);
        var stopped = Path.Combine(disk.Root, "stopped", GameSession.StoreFileName);
        // Closing this store leaves 1 in the database file itself. The 42 written below is then in
        // the log alone, so reading 42 later proves that the log was used.
        using (var first = Talvorin.Platform.Storage.SqliteKeyValueStore.Open(live).Store) first.SetInt("wallet_coin", 1);
        using (var playing = Talvorin.Platform.Storage.SqliteKeyValueStore.Open(live).Store)
        {
            playing.SetInt("wallet_coin", 42);
            // What a game killed here leaves: the file, and its log holding the latest commits.
            Directory.CreateDirectory(Path.GetDirectoryName(stopped)!);
            File.Copy(live, stopped);
            File.Copy(live + "-wal", stopped + "-wal");
        }
        var before = File.ReadAllBytes(stopped);
        // Filled after the copies are made, since they need room on the same disk.
        disk.Fill();

        var result = Talvorin.Platform.Storage.SqliteKeyValueStore.Open(stopped);
        using var store = result.Store;

        Assert.True(store.InMemoryOnly);
        Assert.Contains("left as it was", result.PlayerMessage);
        Assert.True(store.TryGetInt("wallet_coin", out var coins));
        Assert.Equal(42, coins);
        // Reading the log's commits must not fold them into the database file.
        Assert.Equal(before, File.ReadAllBytes(stopped));
    }

    [ReadOnlyPathFact]
    public void AStoreThatTakesNoWriteIsWarnedOfOnceInTheLog()
    {
        var data = _folder.PathOf("data");
        Assert.Equal(0, Run(data).Status);
        int status;
        string err;
        // The file is writable again before the assertions, so a failing one does not leave it
        // locked.
        using (ReadOnlyPath.Make(Path.Combine(data, GameSession.StoreFileName)))
        {
            (status, _, err) = Run(data);
        }

        Assert.True(status == 0, err);
        var run = LatestRun(data, err);
        // The warning may have either wording, depending on how the refusal shows itself, but the
        // two together must occur once.
        Assert.True(Count(run, "cannot be saved") + Count(run, "could not be written") == 1, run);
    }
}

/// <summary>A small RAM disk of its own, filled up on demand; unmounted on dispose.</summary>
internal sealed class FullDisk : IDisposable
{
    /// <summary>
    /// Private, so an instance exists only after Mount has succeeded and Dispose has something to
    /// unmount.
    /// </summary>
    private FullDisk(string root) => Root = root;

    public string Root { get; }

    /// <summary>Why a disk cannot be mounted here, or null when it can.</summary>
    public static readonly string? Unsupported = Probe();

    public static FullDisk Mount(string root)
    {
        Directory.CreateDirectory(root);
        // The 4 MB limit keeps Fill short: 64 chunks of 64 KB are enough to reach it.
        if (!Command("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", root)) throw new InvalidOperationException($"a disk cannot be mounted on {root}");
        return new FullDisk(root);
    }

    /// <summary>Writes one file until the disk has no room left.</summary>
    public void Fill()
    {
        var chunk = new byte[64 * 1024];
        try
        {
            // A buffer size of 1 turns off FileStream's buffering, so each chunk goes straight to
            // the disk. The loop has no other end than the IOException raised when no room is
            // left.
            using var stream = new FileStream(Path.Combine(Root, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>
    /// The -l option detaches the mount at once even if a file on it is still open.
    /// </summary>
    public void Dispose() => Command("umount", "-l", Root);

    /// <summary>
    /// Returns the reason for skipping, or null if a mount worked. It really mounts a disk, because
    /// being on Linux does not show that the process has the rights.
    /// </summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux to mount a small disk";
        var root = Path.Combine(Path.GetTempPath(), "talvorin-disk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            if (!Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", root)) return "a small disk cannot be mounted here (it needs root)";
            Command("umount", "-l", root);
            return null;
        }
        finally
        {
            // The probe folder is removed on every path out; failing to delete it must not change
            // the answer.
            try
            {
                Directory.Delete(root);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// True only for exit code 0. A program that cannot be started counts as a failure too, so
    /// Probe can report it as a reason to skip.
    /// </summary>
    private static bool Command(string name, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that fills a disk of its own; skipped where one cannot be mounted.</summary>
internal sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        // xUnit skips a test whose Skip is set; leaving it null lets the test run.
        if (FullDisk.Unsupported is { } why) Skip = why;
    }
}
