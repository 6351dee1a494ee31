using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>After every load only the stored location is active.</summary>
public sealed class LocationLoader : Behaviour
{
    /// <summary>The arena whose gate stands open from the start: it needs no purchase to be visited.</summary>
    public const int OpenFromStart = 0;

    [Wired]
    internal Location?[] _location = [];

    /// <summary>
    /// Makes the stored locations ones the player can be at before anything reads them: a location that is
    /// no place of the world, or an arena that was never bought, becomes the farm, logged, and is stored so,
    /// so that everything built in this load agrees on where the player is. Returns the location to open.
    /// </summary>
    public static int Settle(int locationCount)
    {
        var saves = Saves.Get;
        var current = Checked(Keys.CurrentLocationNumber, locationCount);
        var previous = Checked(Keys.PrevLocationNumber, locationCount);
        if (Differs(Keys.CurrentLocationNumber, current) || Differs(Keys.PrevLocationNumber, previous))
        {
            saves.Batch(() =>
            {
                saves.AddInt(Keys.CurrentLocationNumber, current);
                saves.AddInt(Keys.PrevLocationNumber, previous);
            });
        }
        return current;
    }

    /// <summary>Whether location <paramref name="location"/> may be opened: the farm, the first arena, or an arena bought.</summary>
    public static bool IsOpen(int location) =>
        location <= 0
        || location - 1 == OpenFromStart
        || StoredRanges.State(Keys.With(Keys.ArenaSold, location - 1)) == PurchaseState.Bought;

    protected override void OnCreated()
    {
        if (_location.Length == 0) return;
        var current = Settle(_location.Length);
        for (var i = 0; i < _location.Length; i++)
        {
            if (i != current) _location[i]?.GameObject.SetActive(false);
        }
        _location[current]?.GameObject.SetActive(true);
    }

    private static int Checked(string key, int locationCount)
    {
        var location = StoredRanges.Location(key, locationCount - 1);
        if (IsOpen(location)) return location;
        Log.Info($"stored \"{key}\" is {location.ToString(CultureInfo.InvariantCulture)}, an arena not bought; using 0 (the farm)");
        return 0;
    }

    /// <summary>Whether the store holds another number than the location to be at.</summary>
    private static bool Differs(string key, int location) =>
        Saves.Get.HasKey(key) && Saves.Get.GetInt(key, location) != location;
}
