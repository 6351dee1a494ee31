using System.Numerics;
using Talvorin.Platform;
using Talvorin.Utilites;

namespace Talvorin.Humans;

/// <summary>The aim of a ranged attacker: one shot in six exactly at a point of the snake, the rest up to five units off.</summary>
public static class RangedAim
{
    public const int MissKey = 0;
    public const int HitKey = 1;
    public const float MissWeight = 0.5f;
    public const float HitWeight = 0.1f;
    public const float MissSpread = 5f;
    public const float MissDrop = 0.5f;

    public static void FillHits(List<KeyValuePair<int, float>> map)
    {
        map.Clear();
        map.Add(new KeyValuePair<int, float>(MissKey, MissWeight));
        map.Add(new KeyValuePair<int, float>(HitKey, HitWeight));
    }

    /// <summary>An aim near <paramref name="p"/>: the point itself on a hit, otherwise spread in x and z and a little lower.</summary>
    public static Vector3 Aim(Vector3 p, bool hit, GameRandom random) =>
        hit ? p : new Vector3(p.X + random.Range(-MissSpread, MissSpread), p.Y - MissDrop, p.Z + random.Range(-MissSpread, MissSpread));

    public static bool DrawHit(List<KeyValuePair<int, float>> map, GameRandom random) =>
        Probability.GetRandomKeyFromProbabilityMap(map, random) == HitKey;

    /// <summary>A rotation looking along the ground from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public static Quaternion FlatLook(Vector3 from, Vector3 to)
    {
        var d = MathUtil.Flat(to - from);
        return d.LengthSquared() < 1e-10f ? Quaternion.Identity : MathUtil.LookRotation(d);
    }
}
