/*
 * Tests the contents of a SoakStore against a fixed table of keys and returns the faults as text.
 * Check walks the held keys, has Find turn each into a table entry and an instance number, and
 * tests the value by the entry's form. Integers go on to CheckInteger, which works out the range
 * for that instance and, for entries that ask it, compares with the first value written. The store
 * is only read and nothing is kept between calls, so a check can be repeated at any sample. A
 * newly stored key needs a row in Entries, or it is reported as unknown.
 */
using System.Globalization;
using Talvorin.Arenas;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// Every key the game stores, by its base text, with the form its value takes and the range it is designed to
/// stay in. The soak checks what the store holds against it: a key it does not know, a value of the wrong form
/// or outside its range is a fault.
/// </summary>
internal static class StoredKeyTable
{
    /// <summary>
    /// Picks the getter that Check reads a value with: Switch and Time are read as text. Float is
    /// the default arm there, so a new member is tested as a float until it gets an arm of its own.
    /// </summary>
    private enum Form
    {
        Integer,
        Switch, // the text "0" or "1"
        Time, // a date and time in the player's culture or round-trip form
        Float,
    }

    // (min, max) of an integer key; the number is the instance the key belongs to (-1 for a key without one).
    private delegate (long Min, long Max) Range(int number, Tuning tuning);

    /// <summary>
    /// Base is the whole key, or with Numbered the part before the instance number. An Integer
    /// entry must have a Range, since CheckInteger calls it without a null test; the other forms
    /// use neither Range nor AtMostFirst.
    /// </summary>
    private sealed record Entry(string Base, bool Numbered, Form Form, Range? Range = null, bool AtMostFirst = false);

    /// <summary>
    /// Gives the same inclusive bounds for every instance, ignoring the number and the tuning.
    /// </summary>
    private static Range Between(long min, long max) => (_, _) => (min, max);

    /// <summary>
    /// Only a negative value can fail this range. It has to stay above Entries: static fields are
    /// initialised in textual order, and rows built before it would hold a null range.
    /// </summary>
    private static readonly Range AnyCount = Between(0, int.MaxValue);

    /// <summary>
    /// The order of rows matters only between equal bases, where the first match stays; otherwise
    /// Find prefers the longest base. Ranges that depend on the tuning are lambdas, worked out at
    /// each check, and return a maximum of -1 for an instance number the tuning does not have.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new(Keys.TutorStep, false, Form.Integer, Between(0, StoredRanges.LastTutorPhase)),
        new(Keys.SnakeLevel, false, Form.Integer, Between(0, StoredRanges.TopSnakeLevel)),
        new(Keys.TutorShowed, true, Form.Integer, Between(0, StoredRanges.TutorStepDone)),
        new(Keys.AnimalCount, true, Form.Integer, (n, t) => (0, n >= 0 && n < t.AnimalFarms.Count ? t.AnimalFarms[n].Herd.MaximumCount : -1)),
        new(Keys.FarmSold, true, Form.Integer, Between(0, (int)PurchaseState.Bought)),
        new(Keys.ArenaSold, true, Form.Integer, Between(0, (int)PurchaseState.Bought)),
        // What a portal's cost line still asks never rises above what it asked when it was set up.
        new(Keys.CirclePortalSold, true, Form.Integer, AnyCount, AtMostFirst: true),
        new(Keys.CirclePortalOpened, true, Form.Switch),
        new(Keys.GardenStage, true, Form.Integer, Between(0, 8)),
        new(Keys.MarketUpgraderStage, true, Form.Integer, Between(0, FarmerMarketUpgrader.TopStage)),
        new(Keys.MarketUpgraderOpen, true, Form.Integer, Between(0, 1)),
        new(Keys.MarketUpgraderProgress, true, Form.Integer, AnyCount, AtMostFirst: false),
        new(Keys.WoodBuildingCount, false, Form.Integer, AnyCount),
        new(Keys.FishermanOpen, false, Form.Integer, Between(0, 1)),
        new(Keys.WoodAreaOpened, false, Form.Integer, Between(0, 1)),
        new(Keys.HelpersStage, false, Form.Integer, Between(0, 3)),
        new(Keys.FarmStage, true, Form.Integer, Between(0, StoredRanges.FarmCount)),
        new(Keys.ArenaHumanCount, true, Form.Integer, (n, t) => (0, n >= 0 && n < t.Arenas.Count ? t.Arenas[n].Crowd.MaximumCount : -1)),
        new(Keys.WeaponsCount, true, Form.Integer, Between(0, WeaponBag.MostOfAKind)),
        new(Keys.FlowerCount, false, Form.Integer, AnyCount),
        new(Keys.LastSession, true, Form.Time),
        new(Keys.PrevLocationNumber, false, Form.Integer, Between(0, StoredRanges.LastLocation)),
        new(Keys.CurrentLocationNumber, false, Form.Integer, Between(0, StoredRanges.LastLocation)),
        new(Keys.OfflineRewardWindow, false, Form.Switch),
        new(Keys.SlotsPoolItem, true, Form.Integer, AnyCount),
        new(Keys.WalletCoin, false, Form.Integer, AnyCount),
        // The net sum of every coin change: it can fall below zero only by what was given outside a change.
        new(Keys.WalletTotalCoin, false, Form.Integer, Between(int.MinValue, int.MaxValue)),
        new(Keys.WalletChicken, false, Form.Integer, AnyCount),
        new(Keys.WalletDuck, false, Form.Integer, AnyCount),
        new(Keys.WalletSheep, false, Form.Integer, AnyCount),
        new(Keys.WalletPig, false, Form.Integer, AnyCount),
        new(Keys.WalletCow, false, Form.Integer, AnyCount),
        new(Keys.WalletFlower1, false, Form.Integer, AnyCount),
        new(Keys.WalletFlower2, false, Form.Integer, AnyCount),
        new(Keys.ChestDate, false, Form.Time),
        new(Keys.ChestOpened, false, Form.Switch),
        new(Keys.ChestLevel, false, Form.Integer, (_, t) => (0, Math.Max(0, t.Prices.ChestAwards.Count - 1))),
        new(Keys.Target_done, true, Form.Integer, Between(0, 1)),
        new(Keys.GardenTreeFruit, true, Form.Integer, Between(0, 32)),
        new(Keys.ShoreFish, true, Form.Integer, Between(0, FishShore.MostOfAKind)),
        new(Keys.GardenBedPhase, true, Form.Integer, Between((int)FarmingPhase.None, (int)FarmingPhase.Harvesting)),
        new(Keys.GardenBedSeed, true, Form.Integer, Between(0, 8)),
        new(Keys.GardenBedSpot, true, Form.Integer, Between((int)GardenSpotStep.Empty, (int)GardenSpotStep.Planted)),
        new(Keys.GardenBedSpotTime, true, Form.Time),
        new(Keys.SoundVolume, false, Form.Integer, Between(0, 100)),
        new(Keys.MusicVolume, false, Form.Integer, Between(0, 100)),
        new(Keys.FullScreen, false, Form.Integer, Between(0, 1)),
        new(Keys.WindowWidth, false, Form.Integer, Between(0, StoredRanges.MaxWindowSide)),
        new(Keys.WindowHeight, false, Form.Integer, Between(0, StoredRanges.MaxWindowSide)),
        new(Keys.VSync, false, Form.Integer, Between(0, 1)),
        new(Keys.FrameCap, false, Form.Integer, Between(0, StoredRanges.MaxFrameCap)),
        new(Keys.MuteInBackground, false, Form.Integer, Between(0, 1)),
        new(Keys.UiScale, false, Form.Integer, Between(StoredRanges.MinUiScale, StoredRanges.MaxUiScale)),
        new(Keys.StallStock, true, Form.Integer, Between(0, StallStock.MostPlaces)),
        new(Keys.TimberStack, false, Form.Integer, Between(0, TimberRecord.MostOnStack)),
        new(Keys.TimberGround, false, Form.Integer, Between(0, TimberRecord.MostOnGround)),
        new(LiteralKeys.Sound, false, Form.Integer, Between(0, 1)),
        new(LiteralKeys.Music, false, Form.Integer, Between(0, 1)),
        new(LiteralKeys.Vibro, false, Form.Integer, Between(0, 1)),
        new(LiteralKeys.SnakeLevel, false, Form.Integer, Between(0, StoredRanges.TopSnakeLevel)),
        new(LiteralKeys.TutorStep, false, Form.Integer, AnyCount),
        new(LiteralKeys.TutorCavemanCount, false, Form.Integer, AnyCount),
        new(LiteralKeys.LocationNumber, false, Form.Integer, Between(0, StoredRanges.LastLocation)),
        new(LiteralKeys.Coin, false, Form.Integer, AnyCount),
        new(LiteralKeys.ChickenCoin, false, Form.Integer, AnyCount),
        new(LiteralKeys.DuckCoin, false, Form.Integer, AnyCount),
        new(LiteralKeys.SheepCoin, false, Form.Integer, AnyCount),
        new(LiteralKeys.PigCoin, false, Form.Integer, AnyCount),
        new(LiteralKeys.CowCoin, false, Form.Integer, AnyCount),
        new(LiteralKeys.CurrentLevel, false, Form.Integer, AnyCount),
        new(LiteralKeys.TotalLevel, false, Form.Integer, AnyCount),
    ];

    /// <summary>What is wrong with what <paramref name="store"/> holds, one line a key; empty when nothing is.</summary>
    public static List<string> Check(SoakStore store, Tuning tuning)
    {
        var faults = new List<string>();
        // Keys gives only what was written through this SoakStore and is still held, sorted
        // ordinally, so the faults come out in a repeatable order.
        foreach (var key in store.Keys())
        {
            if (Find(key) is not { } found)
            {
                faults.Add($"\"{key}\" is no key of the game");
                continue;
            }
            var (entry, number) = found;
            // Each arm gives null for a good value, otherwise the rest of a sentence that begins
            // with the key. An empty text passes as a Time, while NaN and the infinities fail as a
            // Float.
            var fault = entry.Form switch
            {
                Form.Integer => CheckInteger(store, key, entry, number, tuning),
                Form.Switch => store.TryGetString(key, out var s) && s is "0" or "1" ? null : $"holds {Describe(store, key)}, not \"0\" or \"1\"",
                Form.Time => store.TryGetString(key, out var t) && (t.Length == 0 || SessionTimes.TryParse(t, out _)) ? null : $"holds {Describe(store, key)}, not a time",
                _ => store.TryGetFloat(key, out var f) && float.IsFinite(f) ? null : $"holds {Describe(store, key)}, not a number",
            };
            if (fault != null) faults.Add($"\"{key}\" {fault}");
        }
        return faults;
    }

    /// <summary>
    /// Returns the first fault found, in the order form, instance, range, first value; the later
    /// tests rely on the earlier ones having passed.
    /// </summary>
    private static string? CheckInteger(SoakStore store, string key, Entry entry, int number, Tuning tuning)
    {
        if (!store.TryGetInt(key, out var value)) return $"holds {Describe(store, key)}, not an integer";
        // The number is -1 for a key without an instance.
        var (min, max) = entry.Range!(number, tuning);
        // An empty range marks an instance that does not exist: with three animal farms, number 3
        // gives (0, -1), and the key is reported whatever its value.
        if (max < min) return $"belongs to no instance ({number})";
        // Both ends are allowed: with 0..8, a value of 8 passes and 9 is reported as "is 9, out of
        // 0..8".
        if (value < min || value > max) return string.Create(CultureInfo.InvariantCulture, $"is {value}, out of {min}..{max}");
        // With a first value of 500, a later 300 or 500 passes and 501 is a fault. SoakStore
        // forgets the first value when the key is deleted or the store is cleared or set aside, so
        // the next write sets a new limit; with none remembered the test is skipped.
        if (entry.AtMostFirst && store.TryFirstInt(key, out var first) && value > first)
        {
            return string.Create(CultureInfo.InvariantCulture, $"is {value}, above the {first} it was set up with");
        }
        return null;
    }

    /// <summary>
    /// Words the value actually held for a fault line. If the getter for the reported kind fails,
    /// the last arm names just the kind, in lower case.
    /// </summary>
    private static string Describe(IKeyValueStore store, string key) => store.KindOf(key) switch
    {
        StoredKind.Integer when store.TryGetInt(key, out var i) => $"the integer {i}",
        StoredKind.Float when store.TryGetFloat(key, out var f) => $"the float {f}",
        StoredKind.Text when store.TryGetString(key, out var s) => $"the text \"{s}\"",
        var kind => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>The entry a stored key belongs to, and its instance number: the longest base that it starts with.</summary>
    private static (Entry Entry, int Number)? Find(string key)
    {
        (Entry, int)? best = null;
        // Below any possible length, so the first base that matches is always taken.
        var bestLength = -1;
        foreach (var entry in Entries)
        {
            // A base no longer than the best so far cannot win, so it is skipped before any
            // comparing.
            if (entry.Base.Length <= bestLength) continue;
            if (!entry.Numbered)
            {
                // An entry without a number must equal the whole key; a longer key that merely
                // starts with it does not match.
                if (key == entry.Base) (best, bestLength) = ((entry, -1), entry.Base.Length);
                continue;
            }
            // At least one character must follow the base, and all of them must be digits: a sign,
            // a space or a number too large for an int is no match. If "Farm" and "Farm1" were
            // both numbered bases, "Farm12" would fit them as 12 and as 2, and the longer base
            // would win with 2.
            if (key.Length > entry.Base.Length && key.StartsWith(entry.Base, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(entry.Base.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                (best, bestLength) = ((entry, number), entry.Base.Length);
            }
        }
        // Null when no row fits, which Check reports as an unknown key.
        return best;
    }
}
