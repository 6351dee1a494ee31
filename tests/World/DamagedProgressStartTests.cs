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
[Collection(ProcessWideState.Name)]
public sealed class DamagedProgressStartTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly Action<string>? _savedSink;

    public DamagedProgressStartTests()
    {
        _savedSink = Log.Sink;
        Log.Sink = _log.Add;
    }

    public void Dispose()
    {
        Log.Sink = _savedSink;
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
            store.SetInt(LiteralKeys.SnakeLevel, int.MaxValue);
            store.SetInt(Keys.SnakeLevel, -5);
            store.SetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken), 100000);
            store.SetInt(LiteralKeys.Sound, 7);
        }

        RunSql(path, "INSERT INTO prefs (key, kind, int_value) VALUES ('farm_sold_3', 0, 'two'), ('animal_count_3', 0, NULL)");

        using var store2 = SqliteKeyValueStore.Open(path).Store;
        using var farm = new FarmFixture(store: store2);
        farm.Steps(2);

        var farms = farm.Farm.AnimalFarms;
        int Pen(int id) => farms[id]._parent!.Children.Count;
        int Max(int id) => farms[id]._animalInstantiateData!.MaximumCount;
        Assert.Equal(Max(0), Pen(0));
        Assert.Equal(Math.Min(12, Max(1)), Pen(1));
        Assert.Equal(Pen(1), Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 1)));
        Assert.Equal(AnimalFarm.BoughtState, Saves.Get.GetInt(Keys.With(Keys.FarmSold, 1)));
        Assert.Equal(0, Pen(2));
        Assert.Equal(farms[3]._animalInstantiateData!.StartCount, Pen(3));
        Assert.Equal(Grow.SegmentsFor(StoredRanges.TopSnakeLevel), farm.Farm.Grow.TailList.Count);
        Assert.Equal(SnakeSlotsPool.SlotCountForLevel(0), farm.Farm.Tower.Slots.Count);
        int restored = farm.Engine.Scene.Objects.Count(o =>
            o.GetComponent<Item>() is { WalletCurrencyType: WalletCurrencyType.Chicken } && o.Transform.Parent != farms[0]._parent);
        Assert.Equal(ItemsSpawner.MostRestoredOfAKind, restored);
        Assert.True(Talvorin.Settings.Switches.IsOn(LiteralKeys.Sound));

        foreach (string key in new[] { "animal_count_0", "farm_sold_1", "animal_count_2", "SnakeLevel", "snake_level", "slots_pool_item7", "Sound", "farm_sold_3", "animal_count_3" })
        {
            Assert.Contains(_log, line => line.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
    }

    private static void RunSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
