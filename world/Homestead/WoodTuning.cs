using System.Numerics;

namespace Talvorin.World.Homestead;

/// <summary>
/// The wood area and its timber: the gates' middle (x, z; the area lies north of them), the area's size (x
/// by z), its portal's id and price, the trees' spawn points, the parts of a tree, logs per blow and the
/// seconds a chopped tree takes to regrow; the farmer's stack (logs per column, spacing, capacity) and the
/// seconds between two logs unloaded.
/// </summary>
public sealed record LumberTuning(
    Vector2 Gates,
    Vector2 Size,
    int PortalId,
    int Price,
    IReadOnlyList<Vector2> Trees,
    int TreeParts,
    int TimbersPerBlow,
    float RespawnSeconds,
    int StackHeight,
    float StackStep,
    int Capacity,
    float UnloadSeconds)
{
    public static readonly LumberTuning Default = new(
        new Vector2(95, 90), new Vector2(36, 26), 100, 250,
        [new(84, 98), new(92, 101), new(100, 98), new(108, 101), new(86, 108), new(96, 110), new(106, 108)],
        3, 3, 15f, 3, 0.42f, 30, 0.15f);
}
