/*
 * Starts whole farms on SQLite stores that hold damaged values or refuse certain writes, and
 * checks that play goes on and the log tells of it. Each test prepares a database in a temporary
 * folder, closes it, alters it with `RunSql` where the store's own methods cannot, and then opens
 * it again for a `FarmFixture`. Expected sizes are taken from the game's own limits instead of
 * fixed numbers. The log listener spans the test, so lines written while loading are caught as
 * well.
 */
using Microsoft.Data.Sqlite;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Snake;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.World;

/// <summary>
/// A store whose numbers were changed behind the game's back (a flipped bit, a hand edit) starts a farm whose
/// herds, snake and tower are within their designed sizes, with a log line for each value it had to mend.
/// </summary>
public sealed class DamagedProgressStartTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    /// <summary>
    /// xUnit creates a new instance for each test, so the folder and the log lines are not shared
    /// between them.
    /// </summary>
    public DamagedProgressStartTests()
    {
        _listening = Log.Listen(_log.Add);
    }

    /// <summary>
    /// The stores and farms are `using` locals of the tests, so they are closed before this runs
    /// and the folder can be deleted.
    /// </summary>
    public void Dispose()
    {
        _listening.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void OutOfRangeAndWrongKindValuesStartAFarmOfDesignedSizesAndAreLogged()
    {
        string path = _folder.PathOf("progress.db");
        using (var store = SqliteKeyValueStore.Open(path).Store)
        {
            store.SetInt(Keys.With(Keys.FarmSold, 0), 2);
            store.SetInt(Keys.With(Keys.AnimalCount, 0), 100000); // a bit flipped high
            store.SetInt(Keys.With(Keys.FarmSold, 1), -1);
            store.SetInt(Keys.With(Keys.AnimalCount, 1), 12);
            store.SetInt(Keys.With(Keys.FarmSold, 2), 2);
            store.SetString(Keys.With(Keys.AnimalCount, 2), "5");
            // Two separate keys hold a snake level: the one set to the maximum is expected back as
            // the top level in the tail, the one set to -5 as level 0 in the tower.
            store.SetInt(LiteralKeys.SnakeLevel, int.MaxValue);
            store.SetInt(Keys.SnakeLevel, -5);
            store.SetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken), 100000);
            store.SetInt(LiteralKeys.Sound, 7);
        }

        // Plain SQL is needed here, since the store's setters cannot put text or NULL where a
        // number belongs.
        RunSql(path, "INSERT INTO prefs (key, kind, int_value) VALUES ('farm_sold_3', 0, 'two'), ('animal_count_3', 0, NULL)");

        using var store2 = SqliteKeyValueStore.Open(path).Store;
        using var farm = new FarmFixture(store: store2);
        farm.Steps(2);

        var farms = farm.Farm.AnimalFarms;
        int Pen(int id) => farms[id]._parent!.Children.Count;
        int Max(int id) => farms[id]._animalInstantiateData!.MaximumCount;
        Assert.Equal(Max(0), Pen(0));
        // Twelve is kept unless this farm's maximum is lower. The invalid state of -1 is expected
        // to come back as bought, and the saved count must match the pen.
        Assert.Equal(Math.Min(12, Max(1)), Pen(1));
        Assert.Equal(Pen(1), Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 1)));
        Assert.Equal((int)PurchaseState.Bought, Saves.Get.GetInt(Keys.With(Keys.FarmSold, 1)));
        // The count was stored as the string "5"; it is not converted, so the pen starts empty.
        Assert.Equal(0, Pen(2));
        // The store marks farms 0 and 2 bought, so the farm stands at the stage that opens farm 2; farm 3 waits behind its portal.
        Assert.Equal(2, farm.Farm.Economy.FarmStages.Stage);
        Assert.Equal(0, Pen(3));
        Assert.Equal(Grow.SegmentsFor(StoredRanges.TopSnakeLevel), farm.Farm.Grow.TailList.Count);
        Assert.Equal(SnakeSlotsPool.SlotCountForLevel(0), farm.Farm.Tower.Slots.Count);
        // Chickens outside farm 0's pen are those restored from the slots pool. The stored 100000
        // must be cut to the spawner's limit.
        int restored = farm.Engine.Scene.Objects.Count(o =>
            o.GetComponent<Item>() is { WalletCurrencyType: WalletCurrencyType.Chicken } && o.Transform.Parent != farms[0]._parent);
        Assert.Equal(ItemsSpawner.MostRestoredOfAKind, restored);
        Assert.True(Talvorin.Settings.Switches.IsOn(LiteralKeys.Sound));

        foreach (string key in new[] { "animal_count_0", "farm_sold_1", "animal_count_2", "SnakeLevel", "snake_level", "slots_pool_item7", "Sound", "farm_sold_3", "animal_count_3" })
        {
            Assert.Contains(_log, line => line.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ADiskThatRefusesTheFirstStockingLeavesTheFarmPlayingInMemoryAndWarns()
    {
        string path = _folder.PathOf("progress.db");
        // Opening and closing once creates the prefs table, without which the trigger below could
        // not be made.
        SqliteKeyValueStore.Open(path).Store.Dispose();
        RunSql(path, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'farm_sold_0' BEGIN SELECT RAISE(ABORT, 'disk full'); END");

        using var store = SqliteKeyValueStore.Open(path).Store;
        using var farm = new FarmFixture(store: store);
        // The first stocking, and with it the refused insert, happens by the end of these steps.
        farm.Steps(100);

        // A new player's farm opens with the chicken farm alone: it is stocked and played in memory.
        var farms = farm.Farm.AnimalFarms;
        Assert.Equal(farms[0]._animalInstantiateData!.StartCount, farms[0]._parent!.Children.Count);
        Assert.All(farms.Skip(1), f => Assert.Empty(f._parent!.Children));
        Assert.Equal((int)PurchaseState.Bought, Saves.Get.GetInt(Keys.With(Keys.FarmSold, 0)));
        Assert.True(store.InMemoryOnly);
        Assert.Contains(path, store.Warning);
        Assert.Contains(_log, line => line.Contains(path, StringComparison.Ordinal) && line.Contains("disk full", StringComparison.Ordinal));

        // On disk: nothing of the refused stocking, neither its state nor its count.
        store.Dispose();
        // The trigger refuses only the state, yet the count is missing too: both were written in
        // one batch and were dropped together.
        using var reopened = SqliteKeyValueStore.Open(path).Store;
        Assert.False(reopened.HasKey(Keys.With(Keys.FarmSold, 0)));
        Assert.False(reopened.HasKey(Keys.With(Keys.AnimalCount, 0)));
    }

    [Fact]
    public void ADiskThatRefusesAWriteDuringPlayRaisesTheSessionsWarningOnceAndPlayGoesOn()
    {
        string path = _folder.PathOf("progress.db");
        SqliteKeyValueStore.Open(path).Store.Dispose();
        // Counts up to 8 are accepted, so the refusal comes only when the herd grows to 9 during
        // play.
        RunSql(path, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'animal_count_0' AND NEW.int_value > 8 BEGIN SELECT RAISE(ABORT, 'disk full'); END");

        using var store = SqliteKeyValueStore.Open(path).Store;
        using var farm = new FarmFixture(store: store);
        var warnings = new List<string>();
        farm.Session.StoreWarning += warnings.Add;
        var chickens = farm.Farm.AnimalFarms[0];
        // Turns the respawn time into fixed steps, so the run below covers three respawns whatever
        // the herd's settings are.
        int respawnSteps = (int)(chickens._animalInstantiateData!.RespawnTime / farm.Engine.Time.FixedDeltaTime);

        farm.Steps(3 * respawnSteps);

        // The herd grows on after the refusal, but the warning must not be raised again for later
        // counts.
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.True(chickens._parent!.Children.Count > 9, "the herd kept refilling after the refused write");
        Assert.Equal(chickens._parent.Children.Count, Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 0)));
    }

    private static void RunSql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and get in the way of deleting the folder.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
