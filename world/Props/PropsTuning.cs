namespace Talvorin.World.Props;

/// <summary>
/// The reactive props: how many flower spots the farm lays (about three in ten show at a load), how far
/// every prop keeps from pens, portals, pads and gates, the columns and vases of the farm's ruin and of
/// each arena (Caveman to Spaceman).
/// </summary>
public sealed record PropsTuning(
    int FlowerSpots,
    float Clearance,
    int FarmColumns,
    int FarmVases,
    IReadOnlyList<int> ArenaColumns,
    IReadOnlyList<int> ArenaVases)
{
    public const int MostPerPlace = 60;

    public static readonly PropsTuning Default = new(90, 4f, 5, 4, [6, 10, 6, 4, 6], [6, 10, 8, 8, 8]);
}
