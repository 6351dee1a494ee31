using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// Keeps the snake's aim points on its body: point 0 rides on the head, point i on the body segment
/// i × <see cref="_stride"/> − 1 (the last segment when the body is shorter).
/// </summary>
public sealed class AimPointFollower : Behaviour
{
    [Wired]
    internal SnakeBulletPointPools? _pools;
    [Wired]
    internal Grow? _grow;
    [Wired]
    internal Transform? _head;
    internal int _stride = 1;
    internal float _height = 0.9f;

    protected override void OnFixedStep() => Follow();

    protected override void OnFirstFrame() => Follow();

    private void Follow()
    {
        if (_pools == null || _head == null) return;
        var points = _pools.GetPoints;
        var tails = _grow?.TailList;
        for (var i = 0; i < points.Length; i++)
        {
            var anchor = _head;
            if (i > 0 && tails is { Count: > 0 })
            {
                anchor = tails[Math.Min(i * _stride - 1, tails.Count - 1)].Transform;
            }
            points[i].Position = anchor.Position + new System.Numerics.Vector3(0, _height, 0);
        }
    }
}
