using System.Collections;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// A fruit tree: fruit grows at fixed points in its crown, and a bump from a catcher shakes the tree so that
/// every ripe fruit drops to the ground. Each fruit taken is followed by a new one growing at its point.
/// How many ripe fruit the tree holds (on its branches or fallen under it) is stored as it changes, so a
/// reload, a trip or a quit finds them ripe again and a picked tree does not refill at once.
/// </summary>
public sealed class GardenTreeSpawner : Behaviour
{
    public const float FillStepSeconds = 1f;
    public const float FirstFillGrowSeconds = 0.1f;
    public const float ShakeSeconds = 1f;
    public const float ShakeStrength = 0.1f;
    public const float MaxDropDelay = 1f;

    [Wired]
    internal GameObject? _treeFruitTemplate;
    [Wired]
    internal List<Transform> _spawnPoints = new();
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    internal List<GardenTreeFruit> _treeFruitsPool = new();
    /// <summary>The tree's number: the suffix of its stored fruit count.</summary>
    internal int _id;
    [Wired(Optional = true, Why = "a tree without a separate model shakes itself")]
    internal Transform? _model;

    private Routine? _fill;

    public IReadOnlyList<GardenTreeFruit> Fruits => _treeFruitsPool;

    /// <summary>The key of the tree's stored number of ripe fruit.</summary>
    public string FruitKey => Keys.With(Keys.GardenTreeFruit, _id);

    /// <summary>The stored number of ripe fruit, kept between none and one per point.</summary>
    public int StoredRipe => StoredRanges.Count(FruitKey, _spawnPoints.Count);

    protected override void OnEnabled()
    {
        _treeFruitsPool = new List<GardenTreeFruit>();
        _fill = StartRoutine(FirstFill());
    }

    protected override void OnDisabled()
    {
        // The fruit is in the stored count: a tree shown again grows it back rather than doubling it.
        StopRoutine(_fill);
        _fill = null;
        foreach (var fruit in _treeFruitsPool)
        {
            fruit.PickedUp -= RemoveItemFromSlot;
            fruit.Ripened -= CountRipe;
            HelperTargetsPool.Instance?.RemoveFruitsItem(fruit);
            Destroy(fruit.GameObject);
        }
        _treeFruitsPool.Clear();
    }

    /// <summary>
    /// One more ripe fruit a second, point by point. A tree seen before brings back only the ripe fruit it had;
    /// its other points start growing at once, at the fruit's own pace.
    /// </summary>
    private IEnumerator FirstFill()
    {
        var seen = Saves.Get.HasKey(FruitKey);
        var ripe = seen ? StoredRipe : _spawnPoints.Count;
        if (seen)
        {
            for (var i = ripe; i < _spawnPoints.Count; i++) Spawn(_spawnPoints[i], null, counted: false);
        }
        for (var i = 0; i < ripe; i++)
        {
            yield return new WaitSeconds(FillStepSeconds);
            Spawn(_spawnPoints[i], FirstFillGrowSeconds, counted: seen);
        }
        _fill = null;
    }

    /// <summary>Shakes the tree; every ripe fruit still on it drops within a second.</summary>
    public void Shake()
    {
        var model = _model ?? Transform;
        model.KillTweens(complete: true);
        model.ShakeScale(ShakeSeconds, ShakeStrength, 10, 1f);
        _sounds?.WhooeSound();
        foreach (var fruit in _treeFruitsPool)
        {
            if (fruit.IsGrowed && !fruit.IsDropped) fruit.MoveDown(Random.Range(0f, MaxDropDelay));
        }
    }

    /// <summary>A fruit was taken: a new one starts growing at its point, at the template's pace.</summary>
    private void RemoveItemFromSlot(GardenTreeFruit fruit)
    {
        fruit.PickedUp -= RemoveItemFromSlot;
        fruit.Ripened -= CountRipe;
        _treeFruitsPool.Remove(fruit);
        // In the same write as the catch that took it.
        Saves.Get.AddInt(FruitKey, Math.Max(0, StoredRipe - 1));
        if (fruit.CurrentSlot is { } slot) Spawn(slot, null, counted: false);
    }

    private void CountRipe(GardenTreeFruit fruit)
    {
        fruit.Ripened -= CountRipe;
        Saves.Get.AddInt(FruitKey, Math.Min(_spawnPoints.Count, StoredRipe + 1));
    }

    /// <summary>
    /// A fruit at <paramref name="point"/>, growing for <paramref name="growSeconds"/> (the template's own time when
    /// null). A <paramref name="counted"/> fruit is already in the stored count and adds nothing when it ripens.
    /// </summary>
    private void Spawn(Transform point, float? growSeconds, bool counted)
    {
        if (_treeFruitTemplate == null) return;
        var copy = Instantiate(_treeFruitTemplate, point.Position, _treeFruitTemplate.Transform.Rotation);
        var fruit = copy.GetComponent<GardenTreeFruit>();
        if (fruit == null) return;
        fruit.SetTreeSlot(point);
        if (growSeconds is { } seconds) fruit.SetGrowTime(seconds);
        fruit.PickedUp += RemoveItemFromSlot;
        if (!counted) fruit.Ripened += CountRipe;
        if (fruit.DieAction is { } dieAction)
        {
            if (_sounds != null) dieAction.SetSounds(_sounds);
            if (_vibration != null) dieAction.SetVibration(_vibration);
        }
        _treeFruitsPool.Add(fruit);
        fruit.GrowUp();
    }
}
