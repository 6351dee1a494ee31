/*
 * Checks how SqliteKeyValueStore.Open treats healthy, empty, damaged and unusable paths, using
 * real database files in a temporary folder. MakeDamaged puts a broken file at DbPath, with
 * companions in some cases, SnapshotOfFiles records the bytes, and the test then opens the path
 * and compares what was moved with what was there before. Tests that expect a set-aside name pass
 * the fixed Clock, so the name can be written out in advance. Copies that stand for a killed
 * process have to be taken while the store is still open, because a clean close folds the log into
 * the database.
 */
using Microsoft.Data.Sqlite;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Handed to Open in place of the real time. 2026-12-23 03:45:01 becomes the "20261223-034501"
    /// in AsideSuffix, so the two must be changed together.
    /// </summary>
    private static readonly DateTime Clock = new(2026, 12, 23, 3, 45, 1);
    private const string AsideSuffix = ".damaged-20261223-034501";

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// Held so that Dispose can end the subscription to the static Log when the test finishes.
    /// </summary>
    private readonly IDisposable _listening;

    public SqliteKeyValueStoreTests()
    {
        _listening = Log.Listen(_log.Add);
    }

    private string DbPath => _folder.PathOf("talvorin.db");

    public void Dispose()
    {
        _listening.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void OpeningCreatesTheFolderAndAnEmptyStore()
    {
        // Neither "a" nor "b" is created here, so Open has to make both levels itself.
        string path = _folder.PathOf("a", "b", "talvorin.db");

        var result = SqliteKeyValueStore.Open(path);
        using var store = result.Store;

        Assert.True(File.Exists(path));
        Assert.False(result.WasSetAside);
        Assert.Null(result.SetAsidePath);
        Assert.Null(result.PlayerMessage);
        Assert.False(store.HasKey("wallet_coin"));
    }

    [Fact]
    public void ValuesAndDeletionsSurviveReopening()
    {
        // The store is closed before the next open, so the values read later come from the file
        // and not from this instance.
        using (var store = SqliteKeyValueStore.Open(DbPath).Store)
        {
            store.SetInt("wallet_coin", 120);
            store.SetFloat("volume", 0.75f);
            store.SetString("chest_date", "2026-12-23T03:45:01");
            store.SetInt("gone", 1);
            // Written and deleted in the same session, to show that a deletion reaches the file
            // just as a value does.
            store.DeleteKey("gone");
        }

        var reopened = SqliteKeyValueStore.Open(DbPath);
        using (var store = reopened.Store)
        {
            Assert.False(reopened.WasSetAside);
            Assert.True(store.TryGetInt("wallet_coin", out int coins));
            Assert.Equal(120, coins);
            Assert.True(store.TryGetFloat("volume", out float volume));
            Assert.Equal(0.75f, volume);
            Assert.True(store.TryGetString("chest_date", out string date));
            Assert.Equal("2026-12-23T03:45:01", date);
            Assert.False(store.HasKey("gone"));
            // Cleared here and checked through a third open, so DeleteAll is proven on disk as
            // well.
            store.DeleteAll();
        }

        using (var store = SqliteKeyValueStore.Open(DbPath).Store)
        {
            Assert.False(store.HasKey("wallet_coin"));
            Assert.False(store.HasKey("volume"));
        }
    }

    [Fact]
    public void ZeroByteFileBecomesANewStoreAndThePlayerIsTold()
    {
        // SQLite accepts a zero-byte file as a new, empty database. It therefore counts as usable
        // and is not set aside, but the player is told, since progress may have been expected
        // there.
        File.WriteAllBytes(DbPath, []);

        var result = SqliteKeyValueStore.Open(DbPath);
        using (var store = result.Store)
        {
            store.SetInt("k", 1);

            Assert.False(result.WasSetAside);
            Assert.Contains(DbPath, result.PlayerMessage);
            Assert.Contains("empty", result.PlayerMessage);
            Assert.Contains(_log, line => line.Contains(DbPath, StringComparison.Ordinal));
            Assert.True(store.HasKey("k"));
            Assert.Empty(Directory.GetFileSystemEntries(_folder.Root, "*.damaged-*"));
        }

        // The write of "k" gave the file content, so the second open finds an ordinary store and
        // has no message.
        var reopened = SqliteKeyValueStore.Open(DbPath);
        reopened.Store.Dispose();
        Assert.Null(reopened.PlayerMessage);
    }

    /// <summary>
    /// A copy of the files taken while the store is open is what the disk holds if the process dies there.
    /// Tearing bytes off the end of the log stands for a write that was in flight.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(4000)]
    public void FilesLeftByAKilledProcessOpenWithEveryFinishedWrite(int tornBytes)
    {
        const int writes = 200;
        string snapshot = _folder.PathOf("snapshot", "talvorin.db");
        Directory.CreateDirectory(Path.GetDirectoryName(snapshot)!);

        using (var store = SqliteKeyValueStore.Open(DbPath).Store)
        {
            for (int n = 0; n < writes; n++)
            {
                // Outside a batch every SetInt is a commit of its own, so 200 writes put 200
                // commits in the log, and damage to its tail costs the latest ones first.
                store.SetInt("animal_count_" + n, n);
            }

            // The copies must be made inside this block: closing the last connection checkpoints
            // the log and removes it.
            Assert.True(File.Exists(DbPath + "-wal"));
            File.Copy(DbPath, snapshot);
            byte[] log = File.ReadAllBytes(DbPath + "-wal");
            // With 0 the whole log is kept. At SQLite's default page size a log frame is 24 + 4096
            // = 4120 bytes, so cutting 100 or 4000 bytes breaks the last frame and leaves the
            // earlier ones whole.
            File.WriteAllBytes(snapshot + "-wal", log[..^tornBytes]);
        }

        var result = SqliteKeyValueStore.Open(snapshot);
        using var recovered = result.Store;

        Assert.False(result.WasSetAside);
        // A torn tail may cost the write that was in flight and no other: with 100 bytes gone,
        // writes 0 to 198 must be there, while write 199 is not checked.
        int lost = tornBytes == 0 ? 0 : 1;
        for (int n = 0; n < writes - lost; n++)
        {
            Assert.True(recovered.TryGetInt("animal_count_" + n, out int value), $"write {n} was lost");
            Assert.Equal(n, value);
        }

        // Recovery must also leave a store that still takes writes, not just one that can be read.
        recovered.SetInt("after", 1);
        Assert.True(recovered.HasKey("after"));
    }

    /// <summary>
    /// Each name must match a case in MakeDamaged, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["garbage", "foreign tables", "table of another shape", "view in the table's place", "table keyed by nothing", "truncated", "overwritten pages with log", "empty with a log"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsSetAsideUntouchedAndANewStoreStarts(string damage)
    {
        MakeDamaged(damage);
        // Taken before Open, because Open moves these files away.
        var before = SnapshotOfFiles();

        var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
        using (var store = result.Store)
        {
            string aside = DbPath + AsideSuffix;
            Assert.True(result.WasSetAside);
            Assert.Equal(aside, result.SetAsidePath);
            Assert.Contains(DbPath, result.PlayerMessage);
            Assert.Contains(aside, result.PlayerMessage);
            Assert.Contains(_log, line => line.Contains(aside, StringComparison.Ordinal));

            string moved = Path.Combine(aside, "talvorin.db");
            Assert.Equal(before[""], File.ReadAllBytes(moved));
            // A companion must be in the set-aside folder exactly when it existed before:
            // "garbage" has both, "truncated" has neither.
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                Assert.Equal(before.ContainsKey(suffix), File.Exists(moved + suffix));
            }

            // The log must arrive byte for byte, as it may hold commits the database lacks. For
            // -shm the presence checked above is enough here.
            if (before.TryGetValue("-wal", out byte[]? log))
            {
                Assert.Equal(log, File.ReadAllBytes(moved + "-wal"));
            }

            // Several of the damaged files do contain a wallet_coin, so this shows that nothing
            // leaked from them into the new store.
            Assert.False(store.HasKey("wallet_coin"));
            store.SetInt("wallet_coin", 15);
        }

        // The replacement must be a sound store itself: a second open keeps it and finds the 15.
        var reopened = SqliteKeyValueStore.Open(DbPath, () => Clock);
        using (var store = reopened.Store)
        {
            Assert.False(reopened.WasSetAside);
            Assert.True(store.TryGetInt("wallet_coin", out int coins));
            Assert.Equal(15, coins);
        }
    }

    [Fact]
    public void SettingAsideNeverOverwritesAnEarlierDamagedFile()
    {
        var first = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 };
        var second = new byte[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9 };
        // Occupies the "-2" name with a plain file. Both opens below use the same Clock, so the
        // first takes the bare suffix, and the second finds that and "-2" taken and ends at "-3".
        File.WriteAllBytes(DbPath + AsideSuffix + "-2", [42]);

        File.WriteAllBytes(DbPath, first);
        SqliteKeyValueStore.Open(DbPath, () => Clock).Store.Dispose();
        File.WriteAllBytes(DbPath, second);
        var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
        result.Store.Dispose();

        Assert.Equal(first, File.ReadAllBytes(Path.Combine(DbPath + AsideSuffix, "talvorin.db")));
        Assert.Equal(DbPath + AsideSuffix + "-3", result.SetAsidePath);
        Assert.Equal(second, File.ReadAllBytes(Path.Combine(DbPath + AsideSuffix + "-3", "talvorin.db")));
        Assert.Equal([42], File.ReadAllBytes(DbPath + AsideSuffix + "-2"));
    }

    /// <summary>
    /// A kill while a damaged file was being set aside leaves its log behind with no database beside it. The
    /// next open finishes the job (the log joins its database in the set-aside folder) rather than deleting
    /// the log or letting a new database take it for its own.
    /// </summary>
    [Fact]
    public void ALogLeftBehindByACutShortSettingAsideFollowsItsDatabase()
    {
        string live = _folder.PathOf("live", "talvorin.db");
        Directory.CreateDirectory(Path.GetDirectoryName(live)!);
        using (var store = SqliteKeyValueStore.Open(live).Store)
        {
            for (int n = 0; n < 20; n++) store.SetInt("animal_count_" + n, n);
            // Copied while the store is open, so the recent writes are still in the log and the
            // database copy alone would lack them.
            File.Copy(live, DbPath);
            File.Copy(live + "-wal", DbPath + "-wal");
        }

        byte[] log = File.ReadAllBytes(DbPath + "-wal");
        // A day earlier than Clock, so this folder cannot be mistaken for one that the open below
        // would name itself.
        string cutShort = DbPath + ".damaged-20261222-101010";
        Directory.CreateDirectory(cutShort);
        // Moves the database and leaves its log at DbPath, which is the state after a kill between
        // the two moves.
        File.Move(DbPath, Path.Combine(cutShort, "talvorin.db"));

        var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
        using (var store = result.Store)
        {
            Assert.Equal(log, File.ReadAllBytes(Path.Combine(cutShort, "talvorin.db-wal")));
            Assert.Contains(cutShort, result.PlayerMessage);
            Assert.Contains(_log, line => line.Contains(cutShort, StringComparison.Ordinal));
            // The new store at DbPath must not have replayed the old log, which contains this key.
            Assert.False(store.HasKey("animal_count_3"));
            store.SetInt("wallet_coin", 1);
        }

        // Together again, the set-aside database and its log hold every write.
        using var recovered = SqliteKeyValueStore.Open(Path.Combine(cutShort, "talvorin.db")).Store;
        // The last of the 20 writes; finding it shows that the log was replayed in full beside its
        // own database.
        Assert.True(recovered.TryGetInt("animal_count_19", out int count));
        Assert.Equal(19, count);
    }

    [Fact]
    public void ALeftoverLogWithNoSetAsideFolderGetsOneOfItsOwn()
    {
        // A log with no database and no earlier damaged folder to join, so Open has to create a
        // folder under Clock's name for it.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);

        var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
        result.Store.Dispose();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(DbPath + AsideSuffix, "talvorin.db-wal")));
        Assert.Contains(DbPath + AsideSuffix, result.PlayerMessage);
    }

    [Fact]
    public void AStorePathThatIsAFolderOrUnderAFileIsNamedInTheError()
    {
        // A folder sits where the database file should be. This is reported by an exception, not
        // by setting aside or playing in memory.
        Directory.CreateDirectory(DbPath);
        var e = Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(DbPath));
        Assert.Contains(DbPath, e.Message);

        string file = _folder.PathOf("a-file");
        File.WriteAllText(file, "x");
        // "a-file" is a plain file, so the folder "data" cannot be created under it; the message
        // must name that folder.
        string under = Path.Combine(file, "data", "talvorin.db");
        e = Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(under));
        Assert.Contains(Path.Combine(file, "data"), e.Message);
    }

    /// <summary>
    /// Builds one kind of damage at DbPath, starting from an empty temporary folder. Each case
    /// closes its connections before it returns, so the files can be read and moved afterwards.
    /// </summary>
    private void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                var random = new Random(20261223);
                foreach (string suffix in new[] { "", "-wal", "-shm" })
                {
                    var bytes = new byte[8192];
                    random.NextBytes(bytes);
                    File.WriteAllBytes(DbPath + suffix, bytes);
                }

                break;
            case "foreign tables":
                // A sound SQLite database that has no prefs table at all.
                RunSql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 3);");
                break;
            case "table of another shape":
                // The table name is right, but the kind, int_value, real_value and text_value
                // columns are missing.
                RunSql("CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('wallet_coin', '3');");
                break;
            case "view in the table's place":
                // The view offers the expected column names, so a check of the names alone would
                // accept it; what gives it away is that it is not a table.
                RunSql("CREATE TABLE other (a); CREATE VIEW prefs AS SELECT 'k' AS key, 0 AS kind, 1 AS int_value, NULL AS real_value, NULL AS text_value FROM other;");
                break;
            case "table keyed by nothing":
                // All columns are present but key is not a primary key, so the table would accept
                // the same key twice.
                RunSql("CREATE TABLE prefs (key TEXT, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT); INSERT INTO prefs VALUES ('wallet_coin', 0, 3, NULL, NULL);");
                break;
            case "truncated":
                FillStore(300);
                byte[] whole = File.ReadAllBytes(DbPath);
                // The first half keeps a valid header that describes more pages than the file
                // still has. 300 rows make the file long enough for the cut to remove real pages.
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            case "overwritten pages with log":
                // The crash leaves a log beside a database whose pages were later scribbled over.
                FillStore(300);
                string live = _folder.PathOf("live", "talvorin.db");
                Directory.CreateDirectory(Path.GetDirectoryName(live)!);
                // The filled store is moved away and reopened there, so that a database and its
                // live log can be copied back to DbPath.
                File.Move(DbPath, live);
                using (var store = SqliteKeyValueStore.Open(live).Store)
                {
                    for (int n = 0; n < 10; n++)
                    {
                        store.SetString("text_" + n, "v");
                    }

                    File.Copy(live, DbPath);
                    File.Copy(live + "-wal", DbPath + "-wal");
                }

                byte[] pages = File.ReadAllBytes(DbPath);
                // The first 4096 bytes stay, so the file still looks like SQLite from its header,
                // while everything after them becomes 0x55.
                Array.Fill(pages, (byte)0x55, 4096, pages.Length - 4096);
                File.WriteAllBytes(DbPath, pages);
                break;
            case "empty with a log":
                FillStore(3);
                string full = _folder.PathOf("full", "talvorin.db");
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using (var store = SqliteKeyValueStore.Open(full).Store)
                {
                    store.SetInt("wallet_coin", 9);
                    // Puts the log of another, still open store beside DbPath.
                    File.Copy(full + "-wal", DbPath + "-wal");
                }

                // An empty database is accepted when it stands alone, but with a log beside it
                // data has evidently been lost, so this one must be set aside.
                File.WriteAllBytes(DbPath, []);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Writes through the real store, so the table has the shape Open expects, and closes it on
    /// return, which leaves no log beside the file.
    /// </summary>
    private void FillStore(int count)
    {
        using var store = SqliteKeyValueStore.Open(DbPath).Store;
        for (int n = 0; n < count; n++)
        {
            store.SetInt("wallet_coin_" + n, n);
        }
    }

    private void RunSql(string sql)
    {
        // Microsoft.Data.Sqlite pools connections by default, and a pooled one would keep the file
        // open after Dispose and get in the way of later moves.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Contents of the database file and its companions, by suffix ("" for the database itself).</summary>
    private Dictionary<string, byte[]> SnapshotOfFiles()
    {
        // A file that does not exist gets no entry, so ContainsKey tells a missing companion from
        // an empty one.
        var files = new Dictionary<string, byte[]>();
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(DbPath + suffix))
            {
                files[suffix] = File.ReadAllBytes(DbPath + suffix);
            }
        }

        return files;
    }
}
