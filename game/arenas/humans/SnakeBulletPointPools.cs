using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The points along the snake's body that humans aim at and run to.</summary>
public sealed class SnakeBulletPointPools : Behaviour
{
    [Wired]
    internal Transform[] _points = [];

    public Transform[] GetPoints => _points;
}
