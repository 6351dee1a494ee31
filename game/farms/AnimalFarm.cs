using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.Farms;

/// <summary>
/// A farm's spawner. When the farm first comes alive in a load it puts its stored herd into the pen (or
/// its start herd, the first time ever), and every fixed step it works the refill timer: one more animal
/// each time the timer passes the respawn time, until the stored count reaches the maximum.
/// </summary>
public sealed class AnimalFarm : Behaviour
{
    /// <summary>Spawn offsets along each axis are whole units from here ...</summary>
    public const int SpawnOffsetMin = -9;

    /// <summary>... up to, but not including, this.</summary>
    public const int SpawnOffsetMaxExclusive = 9;

    internal int _id;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal SnakeHead? _snakeHead;
    [Wired]
    internal Animal? _animal;
    [Wired]
    internal Transform? _parent;
    [Wired]
    internal AnimalInstatiateData? _animalInstantiateData;

    /// <summary>The farm's sign displays (price panel, refill bar): hidden on load until the farm is bought, shown when it is first stocked.</summary>
    [Wired]
    internal List<GameObject> _displays = new();

    private float _time;
    private bool _populated;

    /// <summary>Seconds gathered towards the next refill; starts at 0 with every load.</summary>
    public float CurrentTime => _time;

    public int Id => _id;

    /// <summary>Whether farm <paramref name="id"/> is stored as bought.</summary>
    public static bool IsBought(int id) => StoredRanges.State(Keys.With(Keys.FarmSold, id)) == PurchaseState.Bought;

    private string CountKey => Keys.With(Keys.AnimalCount, _id);

    /// <summary>The stored herd, kept within 0 and the farm's maximum.</summary>
    private int Herd() => _animalInstantiateData == null
        ? StoredRanges.Amount(CountKey)
        : StoredRanges.Count(CountKey, _animalInstantiateData.MaximumCount);

    protected override void OnEnabled()
    {
        // Once per load: a farm switched off and on again keeps the herd it already has.
        if (_populated) return;
        _populated = true;
        InstatiateAnimals(Herd());
        if (IsBought(_id)) return;
        // The start herd and the bought mark land together: a farm is never stocked twice.
        Saves.Get.Batch(() =>
        {
            InstantiateFirstTime();
            Saves.Get.AddInt(Keys.With(Keys.FarmSold, _id), (int)PurchaseState.Bought);
        });
    }

    protected override void OnFixedStep()
    {
        if (_animalInstantiateData == null) return;
        AddTime(_animalInstantiateData.MaximumCount);
        TryToSpawn(_animalInstantiateData.RespawnTime);
    }

    /// <summary>Puts <paramref name="howmuch"/> animals into the pen without touching the stored count.</summary>
    public void InstatiateAnimals(int howmuch)
    {
        if (_animal == null || _parent == null) return;
        for (var i = 0; i < howmuch; i++) Spawn(_animal.GameObject, _parent);
    }

    /// <summary>
    /// Stocks the farm with its start herd (a farm never holds more than its maximum), counts it into the
    /// store together with the farm's bought state, and shows the farm's displays at once, in the same load.
    /// </summary>
    public void InstantiateFirstTime()
    {
        if (_animalInstantiateData == null) return;
        var herd = Herd();
        var added = Math.Clamp(_animalInstantiateData.StartCount, 0, Math.Max(0, _animalInstantiateData.MaximumCount - herd));
        InstatiateAnimals(added);
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(CountKey, herd + added);
            Saves.Get.AddInt(Keys.With(Keys.FarmSold, _id), (int)PurchaseState.Bought);
        });
        foreach (var display in _displays) display.SetActive(true);
    }

    private void AddTime(int maximumCount)
    {
        if (Herd() < maximumCount) _time += Time.FixedDeltaTime;
    }

    private void TryToSpawn(int respawnTime)
    {
        if (_time <= respawnTime) return;
        _time = 0f;
        InstatiateAnimals(1);
        Saves.Get.AddInt(CountKey, Herd() + 1);
    }

    private void Spawn(GameObject template, Transform parent)
    {
        var dx = Random.Range(SpawnOffsetMin, SpawnOffsetMaxExclusive);
        var dz = Random.Range(SpawnOffsetMin, SpawnOffsetMaxExclusive);
        var position = parent.Position + dx * Vector3.UnitX + dz * Vector3.UnitZ;
        var copy = Instantiate(template, position, Quaternion.Identity, parent);
        var mover = copy.GetComponent<AnimalMover>();
        if (mover != null) mover._snakeHead = _snakeHead;
        var dieAction = copy.GetComponent<AnimalFarmDieAction>();
        if (dieAction == null) return;
        dieAction._sounds = _sounds;
        dieAction._vibration = _vibration;
    }
}
