using System.Numerics;

namespace Talvorin.World.Homestead;

/// <summary>One seed of the garden: its name on the panel, what its produce sells for and the displayed level that opens it.</summary>
public sealed record SeedTuning(string Name, int Cost, int OpenLevel);

/// <summary>
/// The garden beds of the homestead: the staged area's id and its two stage portals (ids, places, coins and
/// pineapples asked), the bed's number and the start point of each of its two sections, the grid of a
/// section, how long sprouting and growing take, the farmer's pace at work, where the seed seller stands and
/// where what the farmer carries is put down when he takes a tool, and the three seeds.
/// </summary>
public sealed record GardenTuning(
    int StageId,
    IReadOnlyList<int> PortalIds,
    IReadOnlyList<Vector2> Portals,
    IReadOnlyList<int> StageCoins,
    IReadOnlyList<int> StageProduce,
    int BedId,
    IReadOnlyList<Vector2> Sections,
    int Columns,
    int Rows,
    float Step,
    float GrowSeconds,
    float WorkSpeed,
    Vector2 SeedSeller,
    Vector2 DropPoint,
    IReadOnlyList<SeedTuning> Seeds);
