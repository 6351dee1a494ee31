using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The time-away pass, run once as every scene load begins: the bought farms and arenas gain the animals
/// and humans that would have come back, at half the in-game rate, since each location's recorded time;
/// then every count is kept to its maximum.
/// </summary>
public sealed class OfflineRespawn : Behaviour
{
    private const int FarmCount = StoredRanges.FarmCount;
    private const int ArenaCount = StoredRanges.ArenaCount;

    [Wired]
    internal AnimalInstatiateData? _animalInstatiateDataChicken;
    [Wired]
    internal AnimalInstatiateData? _animalInstatiateDataDuck;
    [Wired]
    internal AnimalInstatiateData? _animalInstatiateDataSheep;
    [Wired]
    internal AnimalInstatiateData? _animalInstatiateDataPig;
    [Wired]
    internal AnimalInstatiateData? _animalInstatiateDataCow;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateDataCaveman;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateDataRoman;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateDataArcher;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateDataClerk;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateDataSpaceman;
    internal TimeSpan _timeSpan;
    internal float _globalDeltaTimeFarm;
    internal float _globalDeltaTimeCaveman;
    internal float _globalDeltaTimeRoman;
    internal float _globalDeltaTimeArcher;
    internal float _globalDeltaTimeClerk;
    internal float _globalDeltaTimeSpaceman;

    public float SlowDownVariable = 2f;

    protected override void OnCreated()
    {
        MendStoredCounts();
        Respawn();
    }

    /// <summary>
    /// Counts the store holds beyond a farm's or an arena's maximum (or below 0) were not made by play: each
    /// is logged and stored back in range before the pass, which then only cuts back what time away added.
    /// </summary>
    private void MendStoredCounts()
    {
        Saves.Get.Batch(() =>
        {
            for (var i = 0; i < FarmCount; i++)
            {
                if (Farm(i) is { } data) StoredRanges.Mend(Keys.With(Keys.AnimalCount, i), data.MaximumCount);
            }
            for (var j = 0; j < ArenaCount; j++)
            {
                if (Arena(j) is { } data) StoredRanges.Mend(Keys.With(Keys.ArenaHumanCount, j), data.MaximumCount);
            }
        });
    }

    private AnimalInstatiateData? Farm(int i) => i switch
    {
        0 => _animalInstatiateDataChicken,
        1 => _animalInstatiateDataDuck,
        2 => _animalInstatiateDataSheep,
        3 => _animalInstatiateDataPig,
        _ => _animalInstatiateDataCow,
    };

    private HumanInstatiateData? Arena(int j) => j switch
    {
        0 => _humanInstatiateDataCaveman,
        1 => _humanInstatiateDataRoman,
        2 => _humanInstatiateDataArcher,
        3 => _humanInstatiateDataClerk,
        _ => _humanInstatiateDataSpaceman,
    };

    /// <summary>What the latest pass added to farm <paramref name="i"/>'s herd (0 when nothing, or when the count was cut back).</summary>
    public int FarmGain(int i) => _farmGains[Math.Clamp(i, 0, FarmCount - 1)];

    /// <summary>What the latest pass added to arena <paramref name="j"/>'s crowd.</summary>
    public int ArenaGain(int j) => _arenaGains[Math.Clamp(j, 0, ArenaCount - 1)];

    private readonly int[] _farmGains = new int[FarmCount];
    private readonly int[] _arenaGains = new int[ArenaCount];

    /// <summary>
    /// Runs the pass and then moves every location's time to now, in the same batch as the counts it granted:
    /// the time away is granted once, and a Retry, a trip or a relaunch after a crash measures from this load
    /// rather than granting the same time again.
    /// </summary>
    public void Respawn()
    {
        var saves = Saves.Get;
        saves.Batch(() =>
        {
            var before = new int[FarmCount + ArenaCount];
            for (var i = 0; i < FarmCount; i++) before[i] = StoredRanges.Amount(Keys.With(Keys.AnimalCount, i));
            for (var j = 0; j < ArenaCount; j++) before[FarmCount + j] = StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, j));
            Grant();
            for (var i = 0; i < FarmCount; i++) _farmGains[i] = Math.Max(0, StoredRanges.Amount(Keys.With(Keys.AnimalCount, i)) - before[i]);
            for (var j = 0; j < ArenaCount; j++) _arenaGains[j] = Math.Max(0, StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, j)) - before[FarmCount + j]);
            var now = Engine.Clock.Now;
            for (var k = 0; k < StoredRanges.LocationCount; k++) SessionTimes.Write(k, now);
        });
    }

    private void Grant()
    {
        var saves = Saves.Get;
        var farmText = saves.GetString(Keys.With(Keys.LastSession, 0));
        if (farmText.Length <= 1 && _humanInstatiateDataCaveman != null)
        {
            var cavemen = Keys.With(Keys.ArenaHumanCount, 0);
            if (saves.HasKey(cavemen))
            {
                // Only a new game has no farm time; a store that lost it (a crash, a damaged value) keeps its cavemen.
                Log.Info($"the farm's time \"{farmText}\" is too short to be a time; the {StoredRanges.Amount(cavemen)} cavemen are kept and the time away is skipped");
            }
            else
            {
                saves.AddInt(cavemen, _humanInstatiateDataCaveman.StartCount);
            }
        }
        if (farmText.Length < 2) return;
        if (Elapsed(0, out _globalDeltaTimeFarm))
        {
            for (var i = 0; i < FarmCount; i++)
            {
                if (Farm(i) is not { } data || StoredRanges.State(Keys.With(Keys.FarmSold, i)) != PurchaseState.Bought) continue;
                Grow(Keys.With(Keys.AnimalCount, i), _globalDeltaTimeFarm, data.RespawnTime);
            }
        }
        for (var i = 0; i < FarmCount; i++)
        {
            if (Farm(i) is { } data) Clamp(Keys.With(Keys.AnimalCount, i), data.MaximumCount);
        }
        for (var j = 0; j < ArenaCount; j++)
        {
            if (Arena(j) is not { } data || StoredRanges.State(Keys.With(Keys.ArenaSold, j)) != PurchaseState.Bought) continue;
            if (!Elapsed(j + 1, out var delta)) continue;
            SetArenaDelta(j, delta);
            Grow(Keys.With(Keys.ArenaHumanCount, j), delta, data.RespawnTime);
        }
        for (var j = 0; j < ArenaCount; j++)
        {
            if (Arena(j) is { } data) Clamp(Keys.With(Keys.ArenaHumanCount, j), data.MaximumCount);
        }
    }

    /// <summary>
    /// Whole seconds since the recorded time of <paramref name="location"/>. A time that does not read
    /// skips that location; a clock set back gives no time at all rather than time taken away.
    /// </summary>
    private bool Elapsed(int location, out float seconds)
    {
        seconds = 0f;
        if (!SessionTimes.TryRead(location, out var then))
        {
            Log.Info($"the time of location {location} does not read; its time away is skipped");
            return false;
        }
        _timeSpan = Engine.Clock.Now - then;
        var whole = _timeSpan.Seconds + 60L * _timeSpan.Minutes + 3600L * _timeSpan.Hours + 86400L * _timeSpan.Days;
        seconds = Math.Max(0f, whole);
        return true;
    }

    private void SetArenaDelta(int j, float delta)
    {
        switch (j)
        {
            case 0: _globalDeltaTimeCaveman = delta; break;
            case 1: _globalDeltaTimeRoman = delta; break;
            case 2: _globalDeltaTimeArcher = delta; break;
            case 3: _globalDeltaTimeClerk = delta; break;
            default: _globalDeltaTimeSpaceman = delta; break;
        }
    }

    private void Grow(string key, float seconds, int respawnTime)
    {
        var gain = MathF.Floor(seconds / (SlowDownVariable * respawnTime));
        // More than a count can hold is as good as full: the clamp that follows brings it to the maximum.
        var add = gain >= int.MaxValue / 2 ? int.MaxValue / 2 : (int)gain;
        var count = StoredRanges.Amount(key);
        Saves.Get.AddInt(key, (int)Math.Min(int.MaxValue, (long)count + add));
    }

    private static void Clamp(string key, int maximum)
    {
        if (StoredRanges.Amount(key) > maximum) Saves.Get.AddInt(key, maximum);
    }
}
