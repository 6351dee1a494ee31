/*
 * Runs the log against a real temporary folder: time stamps, the move to a second file at the size
 * limit, carrying on from an earlier run, cutting long lines and parallel writes. The file tests
 * open the log through Create, which supplies the path, a captured error writer, a clock and a
 * limit. They dispose the log before reading its files back, so the checks see the finished
 * output.
 */
using System.Text.RegularExpressions;
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.Desktop;

/// <summary>The log a player can send: every line says when it was written, and the files never grow past their limit.</summary>
public partial class LogFileTests : IDisposable
{
    private const long Cap = 4096;
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 5, 9, 250);

    private readonly TempFolder _folder = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _folder.Dispose();

    private string LogPath => _folder.PathOf("talvorin.log");

    /// <summary>
    /// Without a clock of its own a test gets Noon for every line, so the expected text can be
    /// written out in full.
    /// </summary>
    private LogFile Create(Func<DateTime>? now = null, long cap = Cap) => LogFile.Create(LogPath, true, _stderr, now ?? (() => Noon), cap);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamped();

    [Fact]
    public void EveryLineStartsWithTheTimeItWasWritten()
    {
        var at = Noon;
        using (var log = Create(() => at))
        {
            log.Write("talvorin starting");
            // The clock lambda captures this variable, so the log's time moves too: 12:05:09.250
            // plus 61.5 seconds is 12:06:10.750.
            at = at.AddSeconds(61.5);
            log.Write("talvorin stopped: disk I/O error\n   at Store.Commit()\r\n   at Program.Run()");
        }

        Assert.Equal(
        [
            "2026-03-14 12:05:09.250 talvorin starting",
            "2026-03-14 12:06:10.750 talvorin stopped: disk I/O error",
            "2026-03-14 12:06:10.750    at Store.Commit()",
            "2026-03-14 12:06:10.750    at Program.Run()",
        ], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void ALongRunKeepsTheLatestLinesInTwoFilesWithinTheLimit()
    {
        using (var log = Create())
        {
            // Each line is 24 characters of stamp and 52 of text, so at most 53 fit in 4096 bytes
            // with their line ends, and 1000 lines force many moves.
            for (var i = 0; i < 1000; i++) log.Write($"line {i:D4} of a run that logs far more than the limit");
        }

        var files = Directory.GetFiles(_folder.Root).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["talvorin.log", "talvorin.old.log"], files);
        var old = File.ReadAllLines(_folder.PathOf("talvorin.old.log"));
        var current = File.ReadAllLines(LogPath);
        Assert.All(files, f => Assert.InRange(new FileInfo(_folder.PathOf(f)).Length, 1, Cap));
        Assert.EndsWith("line 0999 of a run that logs far more than the limit", current[^1]);
        // The old file holds the lines just before the current one's, none lost between them and none twice.
        var numbers = old.Concat(current).Select(l => int.Parse(l.Split(' ')[3])).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0); // the oldest lines are gone
        Assert.Empty(_stderr.ToString());
    }

    [Fact]
    public void ALogLeftAtItsLimitByTheLastRunIsMovedAsideBeforeTheNextWrites()
    {
        File.WriteAllText(_folder.PathOf("talvorin.old.log"), "the run before last\n");
        // The line end makes this 4097 bytes, one over the limit. An old file already exists, so
        // the move has to replace it.
        File.WriteAllText(LogPath, new string('x', (int)Cap) + "\n");

        using (var log = Create()) log.Write("a new run");

        Assert.Equal(["2026-03-14 12:05:09.250 a new run"], File.ReadAllLines(LogPath));
        Assert.StartsWith("xxxx", File.ReadAllText(_folder.PathOf("talvorin.old.log")));
    }

    [Fact]
    public void ALogBelowItsLimitIsCarriedOn()
    {
        File.WriteAllText(LogPath, "2026-03-13 09:00:00.000 yesterday\n");

        using (var log = Create()) log.Write("today");

        Assert.Equal(["2026-03-13 09:00:00.000 yesterday", "2026-03-14 12:05:09.250 today"], File.ReadAllLines(LogPath));
        Assert.False(File.Exists(_folder.PathOf("talvorin.old.log")));
    }

    [Fact]
    public void AFarTooLongLineIsCutSayingHowMuchWasLeftOut()
    {
        // The stamp adds 24 characters in front and the note 34 behind, 58 in all, within the 100
        // allowed below.
        var line = LogFile.Stamp(new string('y', LogFile.MaxLineChars + 500), Noon);

        Assert.EndsWith("... (500 more characters left out)", line);
        Assert.True(line.Length < LogFile.MaxLineChars + 100);
    }

    [Fact]
    public void LinesFromSeveralThreadsArriveWholeAndAllCounted()
    {
        // These 2000 lines take well under 100 KB, so this limit keeps them all in one file, where
        // they can be counted.
        using (var log = Create(() => DateTime.Now, cap: 1024 * 1024))
        {
            Parallel.For(0, 4, thread =>
            {
                for (var i = 0; i < 500; i++) log.Write($"thread {thread} line {i}");
            });
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(Stamped(), l));
        // Past the 24 characters of stamp, each text is unique by its thread and line number, so a
        // repeated line lowers the count.
        Assert.Equal(2000, lines.Select(l => l[24..]).Distinct().Count());
    }
}
