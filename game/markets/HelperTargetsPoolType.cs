namespace Talvorin.Markets;

/// <summary>A line of goods: which registry lists a helper, stall or customer works with.</summary>
public enum HelperTargetsPoolType
{
    FarmTargets = 0,
    VegetablesTargets = 1,
    FruitTargets = 2,
    FishTargets = 3,
}
