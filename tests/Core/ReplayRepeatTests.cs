/*
 * Plays one scripted recording ten times and compares the later games with the first, once as
 * sessions inside the test process and once as separate game processes. BusyRecording supplies the
 * script and FullHerds fills a store before a game opens it. PlayInProcess steps a session and
 * gathers a Run, so a failure there can name the fixed step where poses parted. RunGame starts the
 * built game on a data folder of its own, and DumpStore turns the database it leaves into text;
 * those runs are compared by printed summary and final store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Core;

/// <summary>
/// The same recording, seed and store give the same game: every pose of every object at every fixed
/// step, every store write and the closing summary, whether the runs share a process or not.
/// </summary>
public class ReplayRepeatTests
{
    /// <summary>
    /// Shared by both tests. Run 0 is the reference, so at least two runs are needed for a
    /// comparison to mean anything.
    /// </summary>
    private const int Runs = 10;

    /// <summary>
    /// Through the chicken pen and out again, a retry, and back towards it: animals crowd, are caught,
    /// refill and touch each other, and the scene is rebuilt.
    /// </summary>
    private static string BusyRecording()
    {
        // The seed line is required here, because PlayInProcess reads recording.Seed!.Value. The
        // clock line fixes the simulated start time, so the date of the test run does not enter
        // the game.
        var text = new StringBuilder("seed 5\nclock 2026-12-23T12:00:00.0000000\n");
        const string lap = """
            steps 65 -1 -0.28
            steps 25 -1 0
            steps 20 0 1
            steps 25 1 0
            steps 20 0 -1
            steps 25 -1 0
            steps 30 0 1
            steps 40 0.3 1
            steps 30 -1 0.1
            steps 20 0 -1
            steps 20 1 0
            steps 20 0 1
            steps 60 1 -0.5
            steps 100 0.2 -1

            """;
        // The blank line that ends the raw string gives the lap its final newline, so the first
        // click starts on a line of its own. The lap's step lines add up to 500 and the ones
        // appended below to 135, 635 in all.
        text.Append(lap);
        text.Append("click SettingsMenu/SettingsButton\nsteps 5 0 0\nclick SettingsMenu/RetryButton\nsteps 40 0 0\nsteps 90 -1 -0.28\n");
        return text.ToString();
    }

    /// <summary>Every farm bought and every herd full, so animals press against each other from the first step.</summary>
    private static void FullHerds(IKeyValueStore store)
    {
        // Ids run from 0 to FarmCount - 1, and each farm gets two keys, its purchase state and its
        // herd count.
        for (var id = 0; id < StoredRanges.FarmCount; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), 100);
        }
    }

    /// <summary>
    /// What one game leaves behind: the store log joined by newlines, one 16-digit hexadecimal
    /// fingerprint per fixed step, and the closing summary. All three are plain text, so runs
    /// compare by string equality.
    /// </summary>
    private sealed record Run(string Writes, string Poses, string Summary);

    /// <summary>
    /// Plays the whole recording on a fresh store and session, sharing only the parsed recording
    /// with the other runs. It is called from several threads at once, so anything it changes must
    /// stay local to the call.
    /// </summary>
    private static Run PlayInProcess(InputRecording recording, int hashCodesToBurn)
    {
        // Moves the runtime's sequence of object hash codes on, as other work in a process would: anything
        // that orders by them comes out differently from run to run.
        for (var i = 0; i < hashCodesToBurn; i++) RuntimeHelpers.GetHashCode(new object());

        var store = new WriteLog();
        FullHerds(store);
        // Seeding went through the same logging store, so its entries are dropped here; the log
        // then holds just what the session itself writes.
        store.Log.Clear();
        using var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            Seed = recording.Seed!.Value,
            Store = store,
            SimulatedClockStart = recording.Clock,
            Input = new ReplayInput(recording),
        });
        var engine = session.Engine;
        engine.Start();
        var poses = new StringBuilder();
        for (var step = 0L; step < recording.TotalSteps; step++)
        {
            // Steps are taken one at a time, not in one batch of TotalSteps, because the
            // fingerprint has to be read after each of them.
            engine.RunFixedSteps(1, engine.Time.FixedDeltaTime);
            poses.Append(engine.Scene.PoseFingerprint().ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        }
        // Quit comes before the log is joined, so writes made while quitting are compared too. The
        // session is disposed after the Run has been built, so nothing written during disposal is
        // in it.
        engine.Quit();
        return new Run(string.Join("\n", store.Log), poses.ToString(), session.Summary());
    }

    [Fact]
    public async Task TenRunsInOneProcessPlayTheSameGame()
    {
        var recording = InputRecording.Parse(BusyRecording(), "busy");
        // The games play at once, each a session of its own on a thread of the pool.
        var runs = await Task.WhenAll(Enumerable.Range(0, Runs).Select(run => Task.Run(() => PlayInProcess(recording, run * 7919))));
        var first = runs[0];
        // Ten games in which nothing happened would also be equal, so the recording must be shown
        // to have caused this write.
        Assert.Contains("animal_count_0", first.Writes); // animals were caught
        for (var run = 1; run < Runs; run++)
        {
            var again = runs[run];
            // Poses are compared before writes, since the first differing step says more than a
            // differing log. The index is zero-based and the message adds one: a difference at
            // index 0 is reported as fixed step 1.
            var differs = FirstDifference(first.Poses.Split('\n'), again.Poses.Split('\n'));
            Assert.True(differs < 0, $"run {run + 1} left the first run's poses at fixed step {differs + 1}");
            Assert.Equal(first.Writes, again.Writes);
            Assert.Equal(first.Summary, again.Summary);
        }
    }

    /// <summary>
    /// Gives the first index at which the arrays differ, or -1 when they are equal. A missing entry
    /// counts as a difference: lengths 3 and 5 with the same first three entries give 3.
    /// </summary>
    private static int FirstDifference(string[] a, string[] b)
    {
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            if (i >= a.Length || i >= b.Length || a[i] != b[i]) return i;
        }
        return -1;
    }

    [Fact]
    public async Task TenFreshProcessesWriteTheSameStore()
    {
        // One temporary folder holds the recording and the ten data folders, so the single delete
        // in the finally block clears up after a failed run as well.
        var folder = Directory.CreateTempSubdirectory("talvorin-repeat-");
        try
        {
            var recordingPath = Path.Combine(folder.FullName, "busy.txt");
            File.WriteAllText(recordingPath, BusyRecording());
            var game = Path.Combine(AppContext.BaseDirectory, "talvorin.dll");
            var dataDirs = Enumerable.Range(0, Runs).Select(run => Path.Combine(folder.FullName, "run" + run.ToString(CultureInfo.InvariantCulture))).ToArray();
            foreach (var dataDir in dataDirs)
            {
                Directory.CreateDirectory(dataDir);
                // Disposed at the end of each loop pass, so the seeded store is closed before a
                // game process opens the same file.
                using var seeded = SqliteKeyValueStore.Open(Path.Combine(dataDir, GameSession.StoreFileName)).Store;
                FullHerds(seeded);
            }
            // The processes play side by side, each on its own store.
            var runs = dataDirs.Select(dataDir => Task.Run(() =>
            {
                // RunGame returns after the process has exited, so the dump on the next line reads
                // the store in its final state.
                var summary = RunGame(game, "--headless", "--replay", recordingPath, "--data-dir", dataDir);
                return (Summary: summary, Store: DumpStore(Path.Combine(dataDir, GameSession.StoreFileName)));
            })).ToArray();
            var results = await Task.WhenAll(runs);
            var (firstSummary, firstStore) = results[0];
            foreach (var (summary, store) in results)
            {
                Assert.Equal(firstSummary, summary);
                Assert.Equal(firstStore, store);
            }
            Assert.Contains("animal_count_0", firstStore);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the game to its end and returns its standard output. A non-zero exit code fails the
    /// test with the error text in the message.
    /// </summary>
    private static string RunGame(string game, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is read to its end. Reading one stream
        // after the other could hang: the child blocks once the unread pipe is full, and the pipe
        // being read then never ends.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the game stopped with {process.ExitCode}: {errors.Result}");
        return output;
    }

    /// <summary>Every key and value of the store, in key order, as text.</summary>
    private static string DumpStore(string path)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // could keep the folder from being deleted.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        var text = new StringBuilder();
        using var tables = connection.CreateCommand();
        tables.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        var names = new List<string>();
        using (var reader = tables.ExecuteReader())
        {
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        foreach (var name in names)
        {
            using var rows = connection.CreateCommand();
            // A table name cannot be passed as a parameter, so it is quoted into the text.
            // Ordering by the first column keeps the dump independent of the order in which rows
            // were inserted.
            rows.CommandText = $"SELECT * FROM \"{name}\" ORDER BY 1";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
            {
                text.Append(name);
                for (var i = 0; i < reader.FieldCount; i++) text.Append(' ').Append(Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture));
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>An in-memory store that also writes down every change, in order.</summary>
    private sealed class WriteLog : IKeyValueStore
    {
        /// <summary>
        /// Holds the actual values. Reads go straight to it and are not logged; changes are logged
        /// first and then passed on.
        /// </summary>
        private readonly InMemoryKeyValueStore _inner = new();

        public List<string> Log { get; } = new();

        public bool HasKey(string key) => _inner.HasKey(key);
        public StoredKind KindOf(string key) => _inner.KindOf(key);
        public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);
        public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);
        public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

        public void SetInt(string key, int value)
        {
            Log.Add($"int {key} {value}");
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            // The bits are logged rather than a decimal, so the smallest difference shows: 1 is
            // written as 3f800000, and 0 and -0 get different entries.
            Log.Add($"float {key} {BitConverter.SingleToUInt32Bits(value):x8}");
            _inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Log.Add($"string {key} {value}");
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Log.Add($"delete {key}");
            _inner.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Log.Add("delete all");
            _inner.DeleteAll();
        }

        public void BeginBatch()
        {
            // Batch borders are logged as well, so two runs with the same writes grouped
            // differently do not count as equal.
            Log.Add("batch");
            _inner.BeginBatch();
        }

        public void EndBatch(bool commit)
        {
            Log.Add(commit ? "commit" : "undo");
            _inner.EndBatch(commit);
        }

        public void Dispose() => _inner.Dispose();
    }
}
