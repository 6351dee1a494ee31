/*
 * Covers stores that cannot be written, whether this shows when they are opened or in the middle
 * of play. SavedGame leaves a cleanly closed store, and a test then alters its header, makes the
 * file or folder read-only, or installs a trigger that rejects one key. Two outcomes are accepted:
 * the file is set aside and a new one is saved to, or play goes on in memory with a warning and
 * the file keeps its last whole commit.
 */
using Microsoft.Data.Sqlite;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>Stores that cannot be written, found at open or met during play: the game never stops for them.</summary>
public sealed class StoreWriteFailureTests : IDisposable
{
    private static readonly DateTime Clock = new(2026, 12, 23, 3, 45, 1);

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    public StoreWriteFailureTests()
    {
        _listening = Log.Listen(_log.Add);
    }

    /// <summary>
    /// A folder below the temporary root, so that it can be made read-only without affecting the
    /// root itself.
    /// </summary>
    private string Folder => _folder.PathOf("data");

    private string DbPath => Path.Combine(Folder, "progress.db");

    public void Dispose()
    {
        _listening.Dispose();
        _folder.Dispose();
    }

    /// <summary>A store with some progress, closed cleanly (no log files left beside it).</summary>
    private void SavedGame()
    {
        // Disposed on return, which folds the log into the database. Tests can therefore take the
        // bytes of this one file as the whole saved game.
        using var store = SqliteKeyValueStore.Open(DbPath).Store;
        store.SetInt("wallet_coin", 42);
        store.SetInt("farm_sold_0", 2);
    }

    [Fact]
    public void AHeaderThatMakesTheFileReadOnlyIsFoundAtOpenAndSetAside()
    {
        SavedGame();
        byte[] bytes = File.ReadAllBytes(DbPath);
        bytes[18] = 3; // the write version: above 2, SQLite opens the file read-only and says nothing
        File.WriteAllBytes(DbPath, bytes);

        var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
        using (var store = result.Store)
        {
            Assert.True(result.WasSetAside);
            Assert.False(store.InMemoryOnly);
            Assert.Contains(DbPath, result.PlayerMessage);
            // The reason has to be logged, since SQLite itself reports nothing when it opens such
            // a file.
            Assert.Contains(_log, line => line.Contains(DbPath, StringComparison.Ordinal) && line.Contains("does not take writes", StringComparison.Ordinal));
            // The file is kept with its altered header byte, exactly as it was found.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(result.SetAsidePath!, "progress.db")));
            Assert.False(store.HasKey("wallet_coin"));
            store.SetInt("wallet_coin", 7);
        }

        // Reopening shows that the 7 went to a real file at DbPath and not just to memory.
        using var reopened = SqliteKeyValueStore.Open(DbPath).Store;
        Assert.True(reopened.TryGetInt("wallet_coin", out int coins));
        Assert.Equal(7, coins);
    }

    [ReadOnlyPathFact]
    public void AReadOnlyFileInAWritableFolderNeverStopsTheGame()
    {
        SavedGame();
        byte[] before = File.ReadAllBytes(DbPath);
        // Declared outside the block because the result is examined after the file has become
        // writable again.
        SqliteStoreOpenResult result;
        using (ReadOnlyPath.Make(DbPath))
        {
            result = SqliteKeyValueStore.Open(DbPath, () => Clock);
            // These two writes are made while the file is still read-only, and neither may throw.
            result.Store.SetInt("wallet_coin", 43);
            result.Store.SetInt("farm_sold_1", 1);
        }

        using var store = result.Store;
        Assert.Contains(DbPath, result.PlayerMessage);
        Assert.Contains(_log, line => line.Contains(DbPath, StringComparison.Ordinal));
        Assert.True(store.TryGetInt("wallet_coin", out int coins));
        Assert.Equal(43, coins);
        // Both outcomes are right, depending on whether the system lets the read-only file be
        // moved. The 43 checked above must be readable in either case.
        if (result.WasSetAside)
        {
            // Moved aside whole; the new game is saved.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(result.SetAsidePath!, "progress.db")));
            Assert.False(store.InMemoryOnly);
        }
        else
        {
            // It could not even be moved (immutable): the old progress plays on in memory, the file stays as it was.
            Assert.True(store.InMemoryOnly);
            Assert.True(store.TryGetInt("farm_sold_0", out int sold));
            Assert.Equal(2, sold);
            Assert.Equal(before, File.ReadAllBytes(DbPath));
        }
    }

    [ReadOnlyPathFact]
    public void AReadOnlyFolderPlaysTheSavedProgressInMemoryAndSaysSo()
    {
        SavedGame();
        byte[] before = File.ReadAllBytes(DbPath);

        using (ReadOnlyPath.Make(Folder))
        {
            var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
            using var store = result.Store;

            Assert.True(store.InMemoryOnly);
            Assert.False(result.WasSetAside);
            Assert.Contains(Folder, result.PlayerMessage);
            Assert.Contains("memory", result.PlayerMessage);
            Assert.Contains(_log, line => line.Contains(Folder, StringComparison.Ordinal));
            // The collected log is the failure message, so a failed read shows what Open reported.
            Assert.True(store.TryGetInt("wallet_coin", out int coins), string.Join("\n", _log));
            Assert.Equal(42, coins);

            store.SetInt("wallet_coin", 50);
            // Batches have to work in memory as well as single writes, as the game uses both
            // without asking which store it has.
            store.BeginBatch();
            store.SetInt("farm_sold_1", 2);
            store.EndBatch(commit: true);
            Assert.True(store.TryGetInt("wallet_coin", out coins));
            Assert.Equal(50, coins);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // Nothing may be left beside the database: no log files and no set-aside folder.
        Assert.Equal(["progress.db"], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
    }

    [ReadOnlyPathFact]
    public void AReadOnlyFolderWithNoSavedGameStartsANewOneInMemory()
    {
        // The folder must exist before it is locked; otherwise the test would be about creating
        // it.
        Directory.CreateDirectory(Folder);
        using (ReadOnlyPath.Make(Folder))
        {
            var result = SqliteKeyValueStore.Open(DbPath, () => Clock);
            using var store = result.Store;

            Assert.True(store.InMemoryOnly);
            Assert.Contains(Folder, result.PlayerMessage);
            store.SetInt("wallet_coin", 1);
            Assert.True(store.HasKey("wallet_coin"));
        }

        // The new game lived in memory, so not even an empty database was created.
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void AWriteTheDiskRefusesDuringPlayKeepsTheGameInMemoryAndTheFileAtItsLastWholeCommit()
    {
        var opened = SqliteKeyValueStore.Open(DbPath);
        using var store = opened.Store;
        var warnings = new List<string>();
        store.WriteFailed += warnings.Add;
        // Commit number one, and the state the file must still be in at the end.
        store.SetInt("wallet_coin", 10);
        // Installed between commits, through a second connection, while the store stays open.
        RefuseWritesOf("farm_sold_0");

        store.BeginBatch();
        store.SetInt("animal_count_0", 8);
        // The refused write in the middle of the batch. The 8 before it must not remain in the
        // file, while in memory the batch still completes with 8, 2 and 11.
        store.SetInt("farm_sold_0", 2);
        store.SetInt("wallet_coin", 11);
        store.EndBatch(commit: true);
        store.SetInt("wallet_coin", 12);
        store.DeleteKey("animal_count_0");

        Assert.True(store.InMemoryOnly);
        Assert.Contains(DbPath, store.Warning);
        // One warning for the whole failure: the writes that follow it go to memory and raise no
        // more.
        Assert.Equal([store.Warning!], warnings);
        Assert.Contains(_log, line => line.Contains(DbPath, StringComparison.Ordinal) && line.Contains("refused", StringComparison.Ordinal));
        Assert.True(store.TryGetInt("wallet_coin", out int coins));
        Assert.Equal(12, coins);
        Assert.True(store.TryGetInt("farm_sold_0", out int sold));
        Assert.Equal(2, sold);
        Assert.False(store.HasKey("animal_count_0"));

        // Closed early so the file can be reopened. The using declaration disposes it again at the
        // end of the method, so a second Dispose has to be harmless.
        store.Dispose();
        using var reopened = SqliteKeyValueStore.Open(DbPath).Store;
        Assert.True(reopened.TryGetInt("wallet_coin", out coins));
        // 10, not 11 or 12: the file lost the whole failed batch, and later writes stayed in
        // memory.
        Assert.Equal(10, coins);
        Assert.False(reopened.HasKey("animal_count_0"));
        Assert.False(reopened.HasKey("farm_sold_0"));
    }

    /// <summary>From now on the file refuses to take <paramref name="key"/>, as a full or failing disk would refuse a write.</summary>
    private void RefuseWritesOf(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // RAISE(ABORT) makes the insert of this one key fail, while other keys pass. The key is
        // placed directly in the SQL text, so it must not contain a quote. The trigger remains in
        // the file, and the later reopen has to accept it.
        command.CommandText = $"CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'write refused'); END";
        command.ExecuteNonQuery();
    }
}
