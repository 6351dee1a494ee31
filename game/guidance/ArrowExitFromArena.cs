using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that points at the way out of the arena the player is in; on the farm it has no goal.</summary>
public sealed class ArrowExitFromArena : RidingArrow
{
    [Wired(Optional = true, Why = "only the arena being visited is built; the others' exits stay empty")]
    internal GameObject? _portal_1;
    [Wired(Optional = true, Why = "only the arena being visited is built; the others' exits stay empty")]
    internal GameObject? _portal_2;
    [Wired(Optional = true, Why = "only the arena being visited is built; the others' exits stay empty")]
    internal GameObject? _portal_3;
    [Wired(Optional = true, Why = "only the arena being visited is built; the others' exits stay empty")]
    internal GameObject? _portal_4;
    [Wired(Optional = true, Why = "only the arena being visited is built; the others' exits stay empty")]
    internal GameObject? _portal_5;
    internal int _locationNumber;

    /// <summary>The exit the arrow points at; none on the farm.</summary>
    public GameObject? Goal => _locationNumber switch
    {
        1 => _portal_1,
        2 => _portal_2,
        3 => _portal_3,
        4 => _portal_4,
        5 => _portal_5,
        _ => null,
    };

    protected override void OnCreated() => _locationNumber = StoredRanges.CurrentLocation();

    protected override Vector3? GoalPosition => Goal?.Transform.Position;
}
