using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// Throwing fish ashore, the same for a fisherman and the farmer, and the stored record of the fish lying
/// untaken on each shore: "shore_fish_" + (shore × 100 + kind), counted up as a fish is thrown and down in
/// the write that catches it, and laid out again on the shore at the next load.
/// </summary>
public static class FishShore
{
    /// <summary>How far out in the water, along world x, a fish comes up.</summary>
    public const float RiseOffset = 7f;
    public const float LandNearest = -30f;
    public const float LandFarthest = -20f;
    public const float LandSide = 5f;
    public const float JumpPower = 15f;
    public const float FlightSeconds = 1f;

    /// <summary>The most fish of one kind a shore record holds; a larger stored count is damaged.</summary>
    public const int MostOfAKind = 200;

    private static readonly WalletCurrencyType[] Kinds = [WalletCurrencyType.Fish1, WalletCurrencyType.Fish2];

    public static string Key(int shore, WalletCurrencyType kind) => Keys.With(Keys.ShoreFish, shore * 100 + (int)kind);

    /// <summary>The stored count under a shore key, kept to its range.</summary>
    public static int Count(string key) => StoredRanges.Count(key, MostOfAKind);

    /// <summary>
    /// Throws a fish of a random template from <paramref name="from"/>: it comes up 7 units out along world x,
    /// arcs over the thrower and lands 20 to 30 units the other way, where it can be caught. It is counted on
    /// <paramref name="shore"/>'s record at once, so it is not lost in flight.
    /// </summary>
    public static Fish? Throw(Behaviour thrower, GameRandom random, IReadOnlyList<Fish> templates, Vector3 from, int shore,
        Sounds? sounds, Vibration? vibration, GameObject? splash)
    {
        if (templates.Count == 0) return null;
        var template = templates[random.Range(0, templates.Count)];
        var rise = new Vector3(from.X + RiseOffset, from.Y, from.Z);
        var fish = Spawn(thrower, template, rise, shore, sounds, vibration);
        if (fish == null) return null;
        var landing = new Vector3(from.X + random.Range(LandNearest, LandFarthest), from.Y, from.Z + random.Range(-LandSide, LandSide));
        if (fish.Collider != null) fish.Collider.Enabled = false;
        fish.Transform.JumpTo(landing, JumpPower, 1, FlightSeconds).OnComplete(fish.EnableCollider);
        if (splash != null) thrower.Instantiate(splash, rise, Quaternion.Identity);
        return fish;
    }

    /// <summary>Lays out again the fish <paramref name="shore"/>'s record holds, at most <paramref name="most"/> in all, around the landing ground of a thrower at <paramref name="from"/>.</summary>
    public static List<Fish> Restore(Behaviour owner, GameRandom random, IReadOnlyList<Fish> templates, Vector3 from, int shore, int most,
        Sounds? sounds, Vibration? vibration)
    {
        var laid = new List<Fish>();
        Saves.Get.Batch(() =>
        {
            foreach (var kind in Kinds)
            {
                var key = Key(shore, kind);
                if (!Saves.Get.HasKey(key)) continue;
                var stored = Count(key);
                var template = Find(templates, kind);
                var count = template == null ? 0 : Math.Min(stored, Math.Max(0, most - laid.Count));
                for (var i = 0; i < count; i++)
                {
                    var at = new Vector3(from.X + random.Range(LandNearest, LandFarthest), from.Y, from.Z + random.Range(-LandSide, LandSide));
                    if (Place(owner, template!, at, key, sounds, vibration) is { } fish) laid.Add(fish);
                }
                // A record that held more than the shore lays out (damaged, or past the fisherman's limit) is stored as what was laid.
                if (Saves.Get.GetInt(key, count) != count) Saves.Get.AddInt(key, count);
            }
        });
        return laid;
    }

    private static Fish? Spawn(Behaviour thrower, Fish template, Vector3 at, int shore, Sounds? sounds, Vibration? vibration)
    {
        var key = Key(shore, template.WalletCurrencyType);
        var count = Count(key);
        var fish = Place(thrower, template, at, count < MostOfAKind ? key : null, sounds, vibration);
        if (fish?.ShoreKey != null) Saves.Get.AddInt(key, count + 1);
        return fish;
    }

    private static Fish? Place(Behaviour owner, Fish template, Vector3 at, string? key, Sounds? sounds, Vibration? vibration)
    {
        var fish = owner.Instantiate(template.GameObject, at, Quaternion.Identity).GetComponent<Fish>();
        if (fish == null) return null;
        if (key != null) fish.SetShoreKey(key);
        if (fish.DieAction is { } dieAction)
        {
            if (sounds != null) dieAction.SetSounds(sounds);
            if (vibration != null) dieAction.SetVibration(vibration);
        }
        return fish;
    }

    private static Fish? Find(IReadOnlyList<Fish> templates, WalletCurrencyType kind)
    {
        foreach (var template in templates)
        {
            if (template.WalletCurrencyType == kind) return template;
        }
        return null;
    }
}
