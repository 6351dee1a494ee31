using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>An arena's wander points.</summary>
public sealed class HumanMovePointPool : Behaviour
{
    [Wired]
    internal Transform[] _points = [];

    public IReadOnlyList<Transform> Points => _points;

    /// <summary>A uniformly chosen wander point, or null when the arena has none.</summary>
    public Transform? GetPoint() => _points.Length == 0 ? null : _points[Random.Range(0, _points.Length)];
}
