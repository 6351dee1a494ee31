using Talvorin.Platform;

namespace Talvorin.Utilites;

/// <summary>Weighted random choice among integer keys.</summary>
public static class Probability
{
    /// <summary>
    /// A key drawn with the chance of its weight among all weights, walking the map in its insertion order;
    /// −1 for a missing or empty map.
    /// </summary>
    public static int GetRandomKeyFromProbabilityMap(IReadOnlyList<KeyValuePair<int, float>>? probabilities, GameRandom random)
    {
        if (probabilities == null) return -1;
        var sum = 0f;
        foreach (var entry in probabilities) sum += entry.Value;
        var r = sum * random.Range(0f, 1f);
        foreach (var entry in probabilities)
        {
            r -= entry.Value;
            if (r < 0f) return entry.Key;
        }
        return probabilities.Count > 0 ? probabilities[0].Key : -1;
    }
}
