using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// The stored state of the garden beds, so a bed's round of work survives a retry, a trip and a quit: each
/// bed's phase ("garden_bed_phase_" + bed) and seed ("garden_bed_seed_" + bed), and for every spot the step
/// it has reached ("garden_bed_spot_" + bed × <see cref="MostSpots"/> + spot) with the moment that step began
/// ("garden_bed_spot_time_" + the same number), from which a sprouting or growing crop picks up its timer.
/// Every read is kept to its range; a step is written with its moment in one batch.
/// </summary>
public static class GardenBedRecord
{
    /// <summary>The most spots one bed has; spot numbers of a bed run below it.</summary>
    public const int MostSpots = 100;

    /// <summary>Bed numbers run from 0 to this.</summary>
    public const int LastBed = 99;

    public static string PhaseKey(int bed) => Keys.With(Keys.GardenBedPhase, bed);

    public static string SeedKey(int bed) => Keys.With(Keys.GardenBedSeed, bed);

    public static string SpotKey(int bed, int spot) => Keys.With(Keys.GardenBedSpot, bed * MostSpots + spot);

    public static string SpotTimeKey(int bed, int spot) => Keys.With(Keys.GardenBedSpotTime, bed * MostSpots + spot);

    /// <summary>The bed's stored phase; one that is no phase reads as empty.</summary>
    public static FarmingPhase Phase(int bed) =>
        (FarmingPhase)Saves.Get.GetChoice(PhaseKey(bed), (int)FarmingPhase.None, (int)FarmingPhase.None, (int)FarmingPhase.Harvesting, (int)FarmingPhase.None);

    /// <summary>The bed's stored seed among <paramref name="seeds"/> kinds; one that is no seed of the bed reads as the first.</summary>
    public static int Seed(int bed, int seeds) => Saves.Get.GetChoice(SeedKey(bed), 0, 0, Math.Max(0, seeds - 1), 0);

    /// <summary>The step a spot has reached; one that is no step reads as empty.</summary>
    public static GardenSpotStep Step(int bed, int spot) =>
        (GardenSpotStep)Saves.Get.GetChoice(SpotKey(bed, spot), (int)GardenSpotStep.Empty, (int)GardenSpotStep.Empty, (int)GardenSpotStep.Planted, (int)GardenSpotStep.Empty);

    /// <summary>
    /// Seconds since the spot's step began, from 0 to <paramref name="most"/>: a moment in the future (the clock
    /// was set back) counts as just now, and a missing or unreadable one as just now too, logged.
    /// </summary>
    public static float SecondsIntoStep(int bed, int spot, DateTime now, float most)
    {
        var key = SpotTimeKey(bed, spot);
        if (!Saves.Get.TryGetDateTime(key, out var began))
        {
            Log.Info($"stored \"{key}\" is missing or no moment; the step starts again now");
            return 0f;
        }
        var seconds = (now - began).TotalSeconds;
        if (double.IsNaN(seconds) || seconds <= 0) return 0f;
        return (float)Math.Min(seconds, Math.Max(0f, most));
    }

    public static void StorePhase(int bed, FarmingPhase phase) => Saves.Get.AddInt(PhaseKey(bed), (int)phase);

    public static void StoreSeed(int bed, int seed) => Saves.Get.AddInt(SeedKey(bed), seed);

    /// <summary>Stores the step a spot has reached and the moment it began, together.</summary>
    public static void StoreStep(int bed, int spot, GardenSpotStep step, DateTime now) =>
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(SpotKey(bed, spot), (int)step);
            Saves.Get.AddDateTime(SpotTimeKey(bed, spot), now);
        });
}
