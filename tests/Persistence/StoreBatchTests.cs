/*
 * Checks that writes grouped by BeginBatch and EndBatch land together or not at all, including
 * nested batches. StoreFactory builds the in-memory and the SQLite store, so most cases run
 * against both, and the SQLite ones are reopened to see what reached the file. Other tests count
 * commits, copy the files in the middle of a batch, and throw inside Saves.Get.Batch, which works
 * on the store last given to Saves.Use.
 */
using Talvorin.Persistence;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>Writes that belong together: a batch lands whole or not at all, in memory and on disk.</summary>
public sealed class StoreBatchTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Platform.SessionServices _session = TestSession.Begin(); // each test plays in a session of its own

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// Null means that the key is absent or holds another kind of value, since TryGetInt is false
    /// for both.
    /// </summary>
    private static int? Read(IKeyValueStore store, string key) => store.TryGetInt(key, out int value) ? value : null;

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void ReadsInsideABatchSeeItsWritesAndACommittedBatchStays(string kind)
    {
        using (var store = StoreFactory.Create(kind, _folder))
        {
            store.BeginBatch();
            store.SetInt("animal_count_0", 8);
            Assert.Equal(8, Read(store, "animal_count_0"));
            store.SetInt("farm_sold_0", 2);
            store.EndBatch(commit: true);

            Assert.Equal(8, Read(store, "animal_count_0"));
            Assert.Equal(2, Read(store, "farm_sold_0"));
        }

        // The in-memory store has nothing to reopen. For SQLite, Create builds the same path again
        // and so opens the same file.
        if (kind != StoreFactory.Sqlite) return;
        using var reopened = StoreFactory.Create(kind, _folder);
        Assert.Equal(8, Read(reopened, "animal_count_0"));
        Assert.Equal(2, Read(reopened, "farm_sold_0"));
    }

    /// <summary>Which batches fail, outermost first, and what is left of a, b (outer) and c (inner) afterwards.</summary>
    [Theory]
    [InlineData(StoreFactory.Memory, true, true, "a3 b- c1")]
    [InlineData(StoreFactory.Memory, true, false, "a2 b1 c-")]
    [InlineData(StoreFactory.Memory, false, true, "a1 b- c-")]
    [InlineData(StoreFactory.Sqlite, true, true, "a3 b- c1")]
    [InlineData(StoreFactory.Sqlite, true, false, "a2 b1 c-")]
    [InlineData(StoreFactory.Sqlite, false, true, "a1 b- c-")]
    [InlineData(StoreFactory.Sqlite, false, false, "a1 b- c-")]
    public void AFailedBatchUndoesExactlyItsOwnWrites(string kind, bool outerCommits, bool innerCommits, string left)
    {
        // With the outer batch committed and the inner one failed, a returns from 3 to 2, b from
        // text to 1, and c vanishes: "a2 b1 c-". With the outer failed, an inner commit does not
        // help, and a returns to 1.
        using (var store = StoreFactory.Create(kind, _folder))
        {
            store.SetInt("a", 1);
            store.SetInt("gone", 5);

            store.BeginBatch();
            store.SetInt("a", 2);
            store.SetInt("b", 1);
            store.BeginBatch();
            store.SetInt("c", 1);
            // Changes b from a number to text, so undoing it must restore the kind as well as the
            // value. While it is text, Describe shows "b-".
            store.SetString("b", "a text now");
            store.SetInt("a", 3);
            store.DeleteKey("gone");
            store.EndBatch(innerCommits);
            store.EndBatch(outerCommits);

            Assert.Equal(left, Describe(store));
            // The deletion belongs to the inner batch, so the key stays gone only if both batches
            // commit.
            Assert.Equal(!outerCommits || !innerCommits, store.HasKey("gone"));
        }

        if (kind != StoreFactory.Sqlite) return;
        using var reopened = StoreFactory.Create(kind, _folder);
        Assert.Equal(left, Describe(reopened));
    }

    private static string Describe(IKeyValueStore store) =>
        string.Join(" ", new[] { "a", "b", "c" }.Select(k => k + (Read(store, k)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-")));

    [Fact]
    public void ABatchIsOneCommitAndAnEmptyOneIsNone()
    {
        using var store = SqliteKeyValueStore.Open(_folder.PathOf("talvorin.db")).Store;
        var commits = new List<int>();
        // Collects the number passed at each commit, so both the count and the order can be
        // checked.
        store.Committed = commits.Add;

        store.SetInt("wallet_coin", 1);
        store.BeginBatch();
        for (int n = 0; n < 50; n++) store.SetInt("animal_count_" + n, n);
        // The nested batch ends with a commit but adds none of its own: the 50 outer writes and
        // this one make up commit 2. The empty batch after it adds nothing.
        store.BeginBatch();
        store.SetInt("farm_sold_0", 2);
        store.EndBatch(commit: true);
        store.EndBatch(commit: true);
        store.BeginBatch();
        store.EndBatch(commit: true);

        Assert.Equal([1, 2], commits);
        Assert.Equal(2, store.CommitCount);
    }

    /// <summary>The files copied while a batch is open are what the disk holds if the process dies inside it.</summary>
    [Fact]
    public void AProcessKilledInsideABatchLeavesNoneOfItOnDisk()
    {
        string path = _folder.PathOf("live", "talvorin.db");
        string snapshot = _folder.PathOf("snapshot", "talvorin.db");
        Directory.CreateDirectory(Path.GetDirectoryName(snapshot)!);

        using (var store = SqliteKeyValueStore.Open(path).Store)
        {
            store.SetInt("wallet_coin", 3);
            store.BeginBatch();
            store.SetInt("animal_count_0", 8);
            store.SetInt("farm_sold_0", 2);
            // Copied before EndBatch, so the snapshot may hold the first commit but nothing of the
            // open batch. The -shm file is left out because SQLite can rebuild it from the log.
            foreach (string suffix in new[] { "", "-wal" })
            {
                if (File.Exists(path + suffix)) File.Copy(path + suffix, snapshot + suffix);
            }

            // Committing the live store afterwards cannot touch the snapshot, which is a separate
            // copy.
            store.EndBatch(commit: true);
        }

        using var recovered = SqliteKeyValueStore.Open(snapshot).Store;
        Assert.Equal(3, Read(recovered, "wallet_coin"));
        Assert.False(recovered.HasKey("animal_count_0"));
        Assert.False(recovered.HasKey("farm_sold_0"));
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void AnExceptionInsideSavesBatchLeavesNoneOfItsWritesAndGoesOn(string kind)
    {
        using var store = StoreFactory.Create(kind, _folder);
        Saves.Use(store);
        Saves.Get.AddInt(Keys.WalletCoin, 100);

        var thrown = Assert.Throws<InvalidOperationException>(() => Saves.Get.Batch(() =>
        {
            // AddInt stores the amount as the new value and does not add it to the old one: the
            // check below expects 40 after the earlier 100, not 140.
            Saves.Get.AddInt(Keys.WalletCoin, 40);
            // This inner batch finishes normally, yet its write must also disappear when the outer
            // one fails.
            Saves.Get.Batch(() => Saves.Get.AddInt(Keys.With(Keys.FarmSold, 1), 2));
            Assert.Equal(40, Saves.Get.GetInt(Keys.WalletCoin));
            throw new InvalidOperationException("the purchase went wrong");
        }));

        Assert.Equal("the purchase went wrong", thrown.Message);
        // The 100 was written before the batch, so it is the value that the rollback restores.
        Assert.Equal(100, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.False(Saves.Get.HasKey(Keys.With(Keys.FarmSold, 1)));

        // The store is usable after it, and the next batch lands.
        Saves.Get.Batch(() => Saves.Get.AddInt(Keys.WalletCoin, 60));
        Assert.Equal(60, Saves.Get.GetInt(Keys.WalletCoin));
    }
}
