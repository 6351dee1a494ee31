using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Walks its object to a destination over the scene's <see cref="NavGrid"/>, in the fixed step: it plans a path
/// around the obstacles, speeds up by <see cref="Acceleration"/> to at most <see cref="Speed"/>, turns to face
/// where it goes at <see cref="AngularSpeed"/>, slows down so as to stop <see cref="StoppingDistance"/> short of
/// the goal, and keeps lightly apart from the other agents. It plans again only when the destination moves
/// more than <see cref="ReplanTolerance"/> from where the last plan went, or when the grid was rebuilt. A goal
/// in an obstacle or out of reach is walked to as near as the ground allows. A disabled agent stands still.
/// Height is left as it is: agents walk on the ground they stand on.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 0.05f;

    /// <summary>How near a corner the agent looks past it to the next one.</summary>
    private const float CornerLook = 2f;

    /// <summary>How wide a turn at a corner may swing out.</summary>
    private const float CornerRadius = 1f;

    /// <summary>How long an agent with a path may stand without getting nearer before it plans again.</summary>
    private const int StuckSteps = 50;

    private Vector3 _destination;
    private Vector3 _planned;
    private bool _planRequested;
    private bool _everPlanned;
    private bool _hasPath;
    private int _plannedOn = -1;
    private List<Vector3> _corners = new();
    private int _corner;
    private Vector3 _velocity;
    private NavGrid? _grid;
    private float _bestRemaining = float.MaxValue;
    private int _stuckFor;

    /// <summary>The highest speed, in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast it speeds up and brakes, in units per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast it turns to face where it walks, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>How far short of the destination it stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How far the agent keeps from other agents, from its middle.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How far the destination may move from where the last plan went before the agent plans again.</summary>
    public float ReplanTolerance { get; set; } = 0.5f;

    /// <summary>What the agent walks around besides solid ground: by default it keeps out of fenced enclosures.</summary>
    public NavArea AvoidAreas { get; set; } = NavArea.Fenced;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent keeps apart from other agents that keep apart.</summary>
    public bool KeepApart { get; set; } = true;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Whether it has a path it is walking (it drops the path when it arrives).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Whether a destination was given that the agent has not planned for yet (it plans in its next fixed step).</summary>
    public bool PathPending => _planRequested;

    /// <summary>
    /// How far it still has to walk along its path; while a plan is pending, the straight distance to the
    /// destination; 0 with no path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_planRequested) return FlatDistance(Transform.Position, _destination);
            return _hasPath ? NavGrid.PathLength(Transform.Position, _corners, _corner) : 0f;
        }
    }

    /// <summary>How fast and which way it moved in the last fixed step, in units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The length of <see cref="Velocity"/>: what a walking animation plays by.</summary>
    public float CurrentSpeed => _velocity.Length();

    /// <summary>The corner of the path it is heading for (its own position without a path).</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _corners.Count ? _corners[_corner] : Transform.Position;

    /// <summary>The corners of the path still ahead, the last one where the walk ends.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Whether the last plan reached the destination itself (false when it lay in an obstacle or out of reach).</summary>
    public bool PathComplete { get; private set; }

    /// <summary>How many times the agent has planned a path: a test of how seldom it does.</summary>
    public int PlanCount { get; private set; }

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. A destination within <see cref="ReplanTolerance"/> of the one
    /// planned for keeps the path it has; anything else is planned in the next fixed step. Always true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!_everPlanned || _planRequested || FlatDistance(target, _planned) > ReplanTolerance) _planRequested = true;
        return true;
    }

    /// <summary>Drops the path and any destination waiting to be planned: the agent brakes to a stop where it is.</summary>
    public void ResetPath()
    {
        _planRequested = false;
        _everPlanned = false;
        DropPath();
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, standing still; a destination it was walking to is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _velocity = Vector3.Zero;
        if (_hasPath) _planRequested = true;
        DropPath();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _corners = new List<Vector3>();
        _grid = null;
        _velocity = Vector3.Zero;
        _hasPath = false;
        _planRequested = false;
        _everPlanned = false;
        _plannedOn = -1;
        PlanCount = 0;
    }

    protected internal override void OnEnabled()
    {
        _grid = Scene != null ? NavGrid.Of(Scene) : null;
        _grid?.Join(this);
    }

    protected internal override void OnDisabled()
    {
        _grid?.Leave(this);
        _velocity = Vector3.Zero;
    }

    protected internal override void OnDestroyed() => _grid?.Leave(this);

    protected internal override void OnFixedStep()
    {
        var grid = _grid;
        if (grid == null) return;
        grid.Refresh();
        if (_planRequested || (_hasPath && _plannedOn != grid.Version)) Plan(grid);
        var dt = Time.FixedDeltaTime;
        var position = Transform.Position;

        var desired = Vector3.Zero;
        if (_hasPath) desired = Steer(position);
        _velocity = MoveTowards(_velocity, desired, MathF.Max(0f, Acceleration) * dt);

        var want = position + _velocity * dt;
        if (KeepApart) want += Separation(grid, position);
        var moved = grid.Constrain(position, want, AvoidAreas);
        moved.Y = position.Y;
        _velocity = (moved - position) / dt;
        Transform.Position = moved;
        if (UpdateRotation) Turn(dt);
        WatchProgress();
    }

    /// <summary>An agent held in place on its way (pressed into a corner, hemmed in by others) plans again after a second.</summary>
    private void WatchProgress()
    {
        if (!_hasPath)
        {
            _stuckFor = 0;
            return;
        }
        var remaining = RemainingDistance;
        if (remaining < _bestRemaining - 0.1f)
        {
            _bestRemaining = remaining;
            _stuckFor = 0;
            return;
        }
        if (++_stuckFor < StuckSteps) return;
        _stuckFor = 0;
        _bestRemaining = float.MaxValue;
        _planRequested = true;
    }

    private void Plan(NavGrid grid)
    {
        _planRequested = false;
        _everPlanned = true;
        _planned = _destination;
        _plannedOn = grid.Version;
        PathComplete = grid.FindPath(Transform.Position, _destination, AvoidAreas, _corners);
        _corner = 0;
        _bestRemaining = float.MaxValue;
        _stuckFor = 0;
        _hasPath = _corners.Count > 0;
        PlanCount++;
    }

    private void DropPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>The velocity it would like: toward the next corner, braking so as to stop at the stopping distance.</summary>
    private Vector3 Steer(Vector3 position)
    {
        var last = _corners.Count - 1;
        // Corners passed close enough are done with; the next one then leads on. Near a corner, one that can
        // already be walked to straight leads on at once, so that a quick walker rounds the corner rather than
        // circling it.
        var reach = MathF.Max(Radius * 0.5f, 0.2f);
        while (_corner < last)
        {
            var d = FlatDistance(position, _corners[_corner]);
            if (d > reach && (d > CornerLook || !_grid!.IsClear(position, _corners[_corner + 1], AvoidAreas))) break;
            _corner++;
        }
        var remaining = RemainingDistance;
        var stop = MathF.Max(StoppingDistance, 0f);
        if (remaining <= stop + ArriveEpsilon)
        {
            DropPath();
            return Vector3.Zero;
        }
        var to = _corners[_corner] - position;
        to.Y = 0f;
        var length = to.Length();
        if (length < 1e-5f) return Vector3.Zero;
        var direction = to / length;
        var speed = MathF.Max(0f, Speed);
        var braking = MathF.Max(Acceleration, 0.01f);
        // Arrival: never faster than it can brake from before the stopping distance.
        speed = MathF.Min(speed, MathF.Sqrt(2f * braking * (remaining - stop)));
        // A corner ahead: never faster than it can brake from to the pace that takes the turn within a unit or so.
        if (_corner < last)
        {
            var onwards = _corners[_corner + 1] - _corners[_corner];
            onwards.Y = 0f;
            var onwardsLength = onwards.Length();
            if (onwardsLength > 1e-4f)
            {
                var turn = 1f - Vector3.Dot(direction, onwards / onwardsLength); // 0 straight on, 2 right back
                var cornerSpeed = MathF.Sqrt(braking * CornerRadius / MathF.Max(turn, 1e-3f));
                speed = MathF.Min(speed, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * braking * MathF.Max(0f, length - reach)));
            }
        }
        // A sharp turn is taken slower, so the walk keeps close to its path.
        var current = _velocity.Length();
        if (current > 1e-3f)
        {
            var cos = Vector3.Dot(_velocity / current, direction);
            speed *= MathF.Max(0.3f, (1f + cos) * 0.5f);
        }
        return direction * speed;
    }

    /// <summary>A light push off the other agents it overlaps, at most a little per step; only the agents standing around it are looked at.</summary>
    private Vector3 Separation(NavGrid grid, Vector3 position)
    {
        grid.FileAgents(Time.FixedStepCount);
        var push = Vector3.Zero;
        var agents = grid.Agents;
        var mine = -1;
        var cx = (int)MathF.Floor(position.X / NavGrid.BucketSize);
        var cz = (int)MathF.Floor(position.Z / NavGrid.BucketSize);
        for (var bz = cz - 1; bz <= cz + 1; bz++)
        {
            for (var bx = cx - 1; bx <= cx + 1; bx++)
            {
                for (var i = grid.FirstIn(bx, bz); i >= 0; i = grid.NextIn(i, bx, bz))
                {
                    var other = agents[i];
                    if (ReferenceEquals(other, this) || !other.KeepApart) continue;
                    var away = position - other.Transform.Position;
                    away.Y = 0f;
                    var reach = Radius + other.Radius;
                    var d2 = away.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    if (d2 < 1e-8f)
                    {
                        // Standing on the same spot: the later of the two steps aside, the same way every run.
                        if (mine < 0) mine = IndexIn(agents);
                        if (mine > i) push += Vector3.UnitX * reach * 0.1f;
                        continue;
                    }
                    var d = MathF.Sqrt(d2);
                    push += away / d * (reach - d) * 0.2f;
                }
            }
        }
        var limit = 0.05f;
        var pushed = push.Length();
        return pushed > limit ? push * (limit / pushed) : push;
    }

    private int IndexIn(IReadOnlyList<NavAgent> agents)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            if (ReferenceEquals(agents[i], this)) return i;
        }
        return -1;
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(flat));
        var have = Transform.Rotation;
        var angle = MathUtil.Angle(have, want);
        var step = MathF.Max(0f, AngularSpeed) * dt;
        Transform.Rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(have, want, step / angle);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + delta / length * maxDelta;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
