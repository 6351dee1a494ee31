using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Carrying;

/// <summary>
/// Brings back what the player holds: on the farm's first frame every item of the stored record (what the
/// towers carried into a trip, a reload or a quit, and what lay loose) lies around the spawn point, ready
/// to be caught again. The record stays as it is: the items are still the player's until sold or paid.
/// </summary>
public sealed class ItemsSpawner : Behaviour
{
    /// <summary>Kinds brought back: every kind a tower can carry, fish included.</summary>
    public const int RestoredKinds = (int)WalletCurrencyType.Fish2 + 1;

    /// <summary>How fast restored produce ripens, seconds.</summary>
    public const float RipenSeconds = 0.1f;

    /// <summary>
    /// The most items of one kind a record can hold: what the towers carry and what lies loose on the
    /// ground when the farm is left. A larger stored count is damaged, and read as this.
    /// </summary>
    public const int MostRestoredOfAKind = 200;

    public const float SpreadX = 10f;
    public const float SpreadZ = 10f;

    /// <summary>Item templates indexed by kind.</summary>
    internal List<GameObject?> _items = new();
    [Wired]
    internal Transform? _spawnPoint;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;

    protected override void OnFirstFrame()
    {
        if (_spawnPoint != null && StoredRanges.CurrentLocation() == 0) Spawn(_spawnPoint);
    }

    /// <summary>
    /// Spawns each recorded item around <paramref name="point"/>. The record is not counted down: it goes on
    /// counting these items while they lie here and once they are caught again, until they are sold.
    /// </summary>
    public void Spawn(Transform point)
    {
        Saves.Get.Batch(() =>
        {
            for (var kind = 0; kind < RestoredKinds; kind++)
            {
                var template = kind < _items.Count ? _items[kind] : null;
                if (template == null) continue;
                var key = Keys.With(Keys.SlotsPoolItem, kind);
                if (!Saves.Get.HasKey(key)) continue;
                var count = StoredRanges.Count(key, MostRestoredOfAKind);
                for (var i = 0; i < count; i++) SpawnOne(template, point.Position);
                // A damaged count (logged by the read) is stored as the number of items laid out.
                if (Saves.Get.GetInt(key, count) != count) Saves.Get.AddInt(key, count);
            }
        });
    }

    private void SpawnOne(GameObject template, Vector3 around)
    {
        var offset = new Vector3(Random.Range(0f, SpreadX), 0f, Random.Range(-SpreadZ, SpreadZ));
        var item = Instantiate(template, around + offset, Quaternion.Identity).GetComponent<Item>();
        item?.SetKept(true);
        if (item?.DieAction is { } dieAction)
        {
            dieAction.MarkOutsideHerd();
            if (_sounds != null) dieAction.SetSounds(_sounds);
            if (_vibration != null) dieAction.SetVibration(_vibration);
        }
        if (item is not IGrowingItem produce) return;
        produce.SetGrowTime(RipenSeconds);
        item.GrowUp();
    }
}
