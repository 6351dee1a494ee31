using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World.Autoplay;

/// <summary>
/// How a player steers with the stick: along a walk planned on the walkers' grid (round fences, walls and pens),
/// and, once close to something, round and round it (a human to crush, a ring to stand in).
/// </summary>
public static class Steering
{
    /// <summary>The head's distance from its target while coiling: the level-0 body closes a loop about this small.</summary>
    public const float CoilRadius = 2f;

    /// <summary>
    /// The way to go to coil round <paramref name="target"/>: straight at it from afar, and once within 8 units
    /// along the circle of <paramref name="radius"/> about it, leaning in or out to keep on that circle.
    /// </summary>
    public static Vector3 Coil(Vector3 head, Vector3 target, float radius = CoilRadius)
    {
        var offset = MathUtil.Flat(head - target);
        var distance = offset.Length();
        if (distance > 8f) return -offset / distance;
        if (distance < 1e-4f) return Vector3.UnitX;
        var tangent = Vector3.Normalize(new Vector3(offset.Z, 0, -offset.X));
        var inward = -offset / distance;
        return Vector3.Normalize(tangent + inward * (distance - radius) * 1.5f);
    }

    /// <summary>The stick that points the avatar along <paramref name="direction"/> on the ground (x east, y north).</summary>
    public static Vector2 Stick(Vector3 direction)
    {
        var flat = new Vector2(direction.X, direction.Z);
        return flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.Zero;
    }
}

/// <summary>
/// A walk planned on the scene's walkers' grid and followed corner by corner. It is planned again when the goal
/// moves, the grid is laid again, or a while has passed; an avatar that has not got anywhere for a second turns
/// aside for a moment and plans afresh.
/// </summary>
internal sealed class PathFollower
{
    private const float ReachedCorner = 1.2f;
    private const int ReplanSteps = 50;
    private const int StuckWindow = 50;
    private const int AsideSteps = 18;

    private readonly List<Vector3> _corners = new(64);
    private int _next;
    private Vector3 _goal;
    private NavArea _avoid;
    private int _gridVersion = -1;
    private long _plannedAt = -1_000_000_000;
    private Vector3 _windowStart;
    private long _windowStep;
    private int _aside;
    private int _asideSign = 1;

    /// <summary>Whether the last plan reached its goal (false: it ends at the nearest point the walker can reach).</summary>
    public bool Reaches { get; private set; } = true;

    /// <summary>How often the avatar was found stuck and turned aside.</summary>
    public int Stalls { get; private set; }

    public IReadOnlyList<Vector3> Corners => _corners;

    public void Forget() => _plannedAt = -1_000_000_000;

    /// <summary>The direction to walk now from <paramref name="from"/> toward <paramref name="goal"/>.</summary>
    public Vector3 Toward(Scene scene, Vector3 from, Vector3 goal, NavArea avoid, long step)
    {
        var grid = NavGrid.Of(scene);
        var moved = MathUtil.Flat(goal - _goal).LengthSquared() > 2.25f;
        if (moved || avoid != _avoid || grid.Version != _gridVersion || step - _plannedAt > ReplanSteps || _next >= _corners.Count)
        {
            Reaches = grid.FindPath(from, goal, avoid, _corners);
            _gridVersion = grid.Version;
            _next = 0;
            _goal = goal;
            _avoid = avoid;
            _plannedAt = step;
        }
        while (_next < _corners.Count - 1 && MathUtil.Flat(_corners[_next] - from).Length() < ReachedCorner) _next++;
        var aim = _corners.Count > 0 ? _corners[_next] : goal;
        var direction = MathUtil.Flat(aim - from);
        if (direction.LengthSquared() < 1e-6f) direction = MathUtil.Flat(goal - from);
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.Zero;
        return Unstick(from, direction, step);
    }

    /// <summary>Watches for an avatar that steers but stays put (caught on a corner): it turns aside, then plans again.</summary>
    public Vector3 Unstick(Vector3 from, Vector3 direction, long step)
    {
        if (_aside > 0)
        {
            _aside--;
            if (_aside == 0) Forget();
            return new Vector3(-direction.Z, 0, direction.X) * _asideSign + direction * 0.3f;
        }
        if (step - _windowStep >= StuckWindow)
        {
            var stuck = direction != Vector3.Zero && MathUtil.Flat(from - _windowStart).Length() < 1.5f;
            _windowStart = from;
            _windowStep = step;
            if (stuck)
            {
                Stalls++;
                _aside = AsideSteps;
                _asideSign = -_asideSign;
            }
        }
        return direction;
    }

    /// <summary>Starts the watch afresh, as when the avatar is told to stand somewhere on purpose.</summary>
    public void Still(Vector3 at, long step)
    {
        _windowStart = at;
        _windowStep = step;
    }
}
