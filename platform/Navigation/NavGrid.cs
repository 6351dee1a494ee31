using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// The ground of one scene as a grid of square cells seen from above, each free or marked with the
/// <see cref="NavArea"/> bits of what stands on it, grown by a clearance so that a walker whose middle keeps
/// to free cells keeps that far off every obstacle. Paths are searched cell to cell (eight ways, never across
/// a blocked corner, ties broken the same way every run) and pulled straight wherever the line between two
/// points crosses only free cells. A goal inside an obstacle, or out of reach, is replaced by the nearest
/// cell the walker can reach. One grid hangs on each scene (<see cref="Of"/>); its obstacles are laid by the
/// scene's <see cref="Source"/> the first time the grid is needed after a load and again after an obstacle
/// came or went. Without a source (or before it has laid anything) the ground is open everywhere.
/// Queries allocate nothing once the grid is built.
/// </summary>
public sealed class NavGrid
{
    public const float DefaultCellSize = 1f;
    public const float DefaultClearance = 0.5f;

    private const float Diagonal = 1.41421356f;
    // The search leans toward the goal a little more than the distance alone says: it looks at a fraction of the
    // cells behind an obstacle, and the path pulled taut afterwards is seldom longer for it.
    private const float Weight = 1.2f;

    private INavGridSource? _source;
    private bool _dirty = true;
    private bool _building;

    private byte[] _cells = [];
    private int _width;
    private int _height;
    private float _minX;
    private float _minZ;
    private float _cellSize = DefaultCellSize;
    private float _clearance = DefaultClearance;

    // Connected regions of free cells, one labelling per set of areas avoided, made when first asked for.
    private readonly Dictionary<byte, int[]> _regions = new();
    private int[] _regionQueue = [];

    // The search's working state, kept between queries: a cell's marks count only when its stamp is the query's.
    private float[] _cost = [];
    private int[] _from = [];
    private int[] _seen = [];
    private int[] _heapAt = [];
    private int[] _heap = [];
    private float[] _estimate = [];
    private float[] _total = [];
    private readonly int[] _offset = new int[8];
    private int _heapCount;
    private int _query;
    private readonly List<int> _cellPath = new(256);
    private readonly List<int> _turns = new(64);

    private readonly List<NavAgent> _agents = new();

    /// <summary>The grid of <paramref name="scene"/>, made on first use; it lives and dies with the scene.</summary>
    public static NavGrid Of(Scene scene) => scene.Service(static () => new NavGrid());

    /// <summary>Lays the scene's obstacles; setting it asks for a fresh build.</summary>
    public INavGridSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            Invalidate();
        }
    }

    /// <summary>Counts the builds: a path planned on an older grid is planned again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether obstacles are laid (laying them first if something changed): without cells the ground is open everywhere.</summary>
    public bool HasCells
    {
        get
        {
            Refresh();
            return _width > 0;
        }
    }

    /// <summary>Cells along x (after laying the obstacles if something changed).</summary>
    public int Width
    {
        get
        {
            Refresh();
            return _width;
        }
    }

    /// <summary>Cells along z (after laying the obstacles if something changed).</summary>
    public int Height
    {
        get
        {
            Refresh();
            return _height;
        }
    }

    public float CellSize => _cellSize;

    public float Clearance => _clearance;

    /// <summary>How many cells the last search took off its open list: what a query cost.</summary>
    public int Expanded { get; private set; }

    /// <summary>The agents walking on this grid, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Asks for the obstacles to be laid again before the grid is next used.</summary>
    public void Invalidate()
    {
        if (!_building) _dirty = true;
    }

    /// <summary>Lays the obstacles again if something changed since the last build.</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _width = 0;
        _height = 0;
        _regions.Clear();
        Version++;
        if (_source == null) return;
        _building = true;
        try
        {
            _source.Build(this);
        }
        finally
        {
            _building = false;
        }
        _regions.Clear();
    }

    /// <summary>
    /// Starts a fresh grid over the rectangle from (<paramref name="minX"/>, <paramref name="minZ"/>) to
    /// (<paramref name="maxX"/>, <paramref name="maxZ"/>), every cell free; obstacles marked after it are grown
    /// by <paramref name="clearance"/>. Everything outside the rectangle is blocked.
    /// </summary>
    public void Begin(float minX, float minZ, float maxX, float maxZ, float cellSize = DefaultCellSize, float clearance = DefaultClearance)
    {
        if (!(cellSize > 0.05f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell is wider than 0.05.");
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ) || maxX <= minX || maxZ <= minZ)
            throw new ArgumentException("The grid's rectangle is empty or not finite.");
        _cellSize = cellSize;
        _clearance = MathF.Max(0f, clearance);
        _minX = minX;
        _minZ = minZ;
        var width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        var height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        if ((long)width * height > 4_000_000) throw new ArgumentException($"A grid of {width} x {height} cells is too large.");
        var count = width * height;
        _width = width;
        _height = height;
        if (_cells.Length != count)
        {
            _cells = new byte[count];
            _cost = new float[count];
            _from = new int[count];
            _seen = new int[count];
            _heapAt = new int[count];
            _heap = new int[count];
            _estimate = new float[count];
            _total = new float[count];
            _regionQueue = new int[count];
            _query = 0;
        }
        else
        {
            Array.Clear(_cells);
        }
        for (var d = 0; d < 8; d++) _offset[d] = StepZ[d] * width + StepX[d];
        // The outermost ring stays blocked: the search never looks past the grid's edge.
        for (var x = 0; x < width; x++)
        {
            _cells[x] = (byte)NavArea.Solid;
            _cells[(height - 1) * width + x] = (byte)NavArea.Solid;
        }
        for (var z = 0; z < height; z++)
        {
            _cells[z * width] = (byte)NavArea.Solid;
            _cells[z * width + width - 1] = (byte)NavArea.Solid;
        }
    }

    /// <summary>
    /// Marks the ground under a box (centre, half sizes along its own axes, turn) with <paramref name="area"/>,
    /// grown by the clearance. A box turned only about the vertical is marked by its turned outline, any other
    /// by the rectangle around it.
    /// </summary>
    public void Mark(NavArea area, Vector3 centre, Vector3 halfExtents, Quaternion rotation)
    {
        if (_width == 0 || area == NavArea.None) return;
        halfExtents = Vector3.Abs(halfExtents);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var c = _clearance;
        if (MathF.Abs(up.Y) < 0.999f)
        {
            var ex = MathF.Abs(right.X) * halfExtents.X + MathF.Abs(up.X) * halfExtents.Y + MathF.Abs(forward.X) * halfExtents.Z;
            var ez = MathF.Abs(right.Z) * halfExtents.X + MathF.Abs(up.Z) * halfExtents.Y + MathF.Abs(forward.Z) * halfExtents.Z;
            MarkTurned(area, centre.X, centre.Z, 1f, 0f, ex + c, ez + c);
            return;
        }
        var ax = new Vector2(right.X, right.Z);
        ax = ax.LengthSquared() > 1e-12f ? Vector2.Normalize(ax) : Vector2.UnitX;
        MarkTurned(area, centre.X, centre.Z, ax.X, ax.Y, halfExtents.X + c, halfExtents.Z + c);
    }

    /// <summary>Marks the ground within <paramref name="radius"/> (grown by the clearance) of a point.</summary>
    public void MarkCircle(NavArea area, Vector3 centre, float radius)
    {
        if (_width == 0 || area == NavArea.None) return;
        var r = MathF.Abs(radius) + _clearance;
        CellRange(centre.X - r, centre.Z - r, centre.X + r, centre.Z + r, out var x0, out var z0, out var x1, out var z1);
        var r2 = r * r;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = _minX + (x + 0.5f) * _cellSize - centre.X;
                var dz = _minZ + (z + 0.5f) * _cellSize - centre.Z;
                if (dx * dx + dz * dz <= r2) _cells[z * _width + x] |= (byte)area;
            }
        }
    }

    /// <summary>Marks the ground under an obstacle: under its object's solid colliders, or its own box on an object without any.</summary>
    public void Mark(NavObstacle obstacle)
    {
        if (!obstacle.IsActive) return;
        var any = false;
        foreach (var component in obstacle.GameObject.Components)
        {
            if (component is not Collider { Enabled: true, IsTrigger: false } collider || collider.IsDestroyed) continue;
            MarkCollider(obstacle.Area, collider);
            any = true;
        }
        if (any) return;
        var t = obstacle.Transform;
        Mark(obstacle.Area, t.TransformPoint(obstacle.Center), obstacle.Size * 0.5f * Vector3.Abs(t.LossyScale), t.Rotation);
    }

    /// <summary>The box around the ground an obstacle marks (before the clearance), or null when it marks nothing now.</summary>
    public static Bounds? BoundsOf(NavObstacle obstacle)
    {
        if (!obstacle.IsActive) return null;
        Bounds? total = null;
        foreach (var component in obstacle.GameObject.Components)
        {
            if (component is not Collider { Enabled: true, IsTrigger: false } collider || collider.IsDestroyed) continue;
            total = total is { } had ? had.Encapsulate(collider.Bounds) : collider.Bounds;
        }
        if (total != null) return total;
        var t = obstacle.Transform;
        var half = obstacle.Size * 0.5f * Vector3.Abs(t.LossyScale);
        return new Bounds(t.TransformPoint(obstacle.Center), JitterBridge.RotatedExtents(Vector3.Abs(half), t.Rotation));
    }

    /// <summary>Marks the ground under a collider: a box by its turned outline, a sphere or an upright capsule as a circle, anything else by the box around it.</summary>
    public void MarkCollider(NavArea area, Collider collider)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        switch (collider)
        {
            case BoxCollider box:
                Mark(area, t.TransformPoint(box.Center), Vector3.Abs(box.Size) * 0.5f * scale, t.Rotation);
                return;
            case SphereCollider sphere:
                MarkCircle(area, t.TransformPoint(sphere.Center), sphere.ScaledRadius(scale));
                return;
            default:
                var bounds = collider.Bounds;
                Mark(area, bounds.Center, bounds.Extents, Quaternion.Identity);
                return;
        }
    }

    /// <summary>
    /// A rectangle centred on (cx, cz) whose first axis is (ux, uz), half sizes hu and hw. The cells whose middles
    /// it covers are marked; a rectangle thinner than a row of cells is marked as wide as one, so that even a thin
    /// turned wall leaves an unbroken line of cells that no walk, straight or diagonal, slips through.
    /// </summary>
    private void MarkTurned(NavArea area, float cx, float cz, float ux, float uz, float hu, float hw)
    {
        var row = 0.5f * _cellSize * MathF.Max(MathF.Abs(ux), MathF.Abs(uz)) * 1.001f;
        hu = MathF.Max(hu, row);
        hw = MathF.Max(hw, row);
        // The outline's corners bound the cells to look at.
        var ex = MathF.Abs(ux) * hu + MathF.Abs(uz) * hw;
        var ez = MathF.Abs(uz) * hu + MathF.Abs(ux) * hw;
        CellRange(cx - ex, cz - ez, cx + ex, cz + ez, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            var dz = _minZ + (z + 0.5f) * _cellSize - cz;
            for (var x = x0; x <= x1; x++)
            {
                var dx = _minX + (x + 0.5f) * _cellSize - cx;
                var u = dx * ux + dz * uz;
                var w = -dx * uz + dz * ux;
                if (MathF.Abs(u) <= hu && MathF.Abs(w) <= hw) _cells[z * _width + x] |= (byte)area;
            }
        }
    }

    private void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - _minX) / _cellSize), 0, _width - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _minZ) / _cellSize), 0, _height - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _minX) / _cellSize), 0, _width - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _minZ) / _cellSize), 0, _height - 1);
        if (maxX < _minX || maxZ < _minZ || minX >= _minX + _width * _cellSize || minZ >= _minZ + _height * _cellSize)
        {
            x1 = x0 - 1; // wholly outside: an empty range
        }
    }

    // ---- questions ----

    /// <summary>The middle of the cell in column <paramref name="x"/> and row <paramref name="z"/>, on the ground.</summary>
    public Vector3 CellCentre(int x, int z) => new(_minX + (x + 0.5f) * _cellSize, 0f, _minZ + (z + 0.5f) * _cellSize);

    /// <summary>What stands under <paramref name="point"/> (<see cref="NavArea.Solid"/> outside the grid; nothing on open ground).</summary>
    public NavArea AreaAt(Vector3 point)
    {
        Refresh();
        if (_width == 0) return NavArea.None;
        var cell = CellAt(point.X, point.Z);
        return cell < 0 ? NavArea.Solid : (NavArea)_cells[cell];
    }

    /// <summary>Whether a walker that keeps out of <paramref name="avoid"/> (and always out of solid ground) may stand at <paramref name="point"/>.</summary>
    public bool IsWalkable(Vector3 point, NavArea avoid = NavArea.Fenced)
    {
        Refresh();
        if (_width == 0) return true;
        return Free(CellAt(point.X, point.Z), Blocking(avoid));
    }

    /// <summary>Whether the straight line between two points crosses only ground a walker that avoids <paramref name="avoid"/> may walk.</summary>
    public bool IsClear(Vector3 from, Vector3 to, NavArea avoid = NavArea.Fenced)
    {
        Refresh();
        return _width == 0 || LineClear(from.X, from.Z, to.X, to.Z, Blocking(avoid));
    }

    /// <summary>The middle of the free cell nearest to <paramref name="point"/> (the point itself where it is free), at its height.</summary>
    public bool TryNearestWalkable(Vector3 point, NavArea avoid, out Vector3 walkable)
    {
        Refresh();
        walkable = point;
        if (_width == 0) return true;
        var mask = Blocking(avoid);
        var cell = CellAt(point.X, point.Z);
        if (Free(cell, mask)) return true;
        var found = Nearest(point.X, point.Z, mask, null, 0);
        if (found < 0) return false;
        walkable = PointIn(found, point);
        return true;
    }

    /// <summary>
    /// Where a walker that was at <paramref name="from"/> may be when it wants to be at <paramref name="to"/>:
    /// <paramref name="to"/> when that is free ground, else as far as it can slide along one axis, else where
    /// it was. One caught on blocked ground (put there, or left there by a rebuild) may move to get off it.
    /// </summary>
    public Vector3 Constrain(Vector3 from, Vector3 to, NavArea avoid)
    {
        Refresh();
        if (_width == 0) return to;
        var mask = Blocking(avoid);
        if (!Free(CellAt(from.X, from.Z), mask)) return to;
        // A step longer than half a cell is taken in parts, so it never hops a cell.
        var length = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        var parts = Math.Max(1, (int)MathF.Ceiling(length / (_cellSize * 0.5f)));
        if (parts > 64) parts = 64;
        var at = from;
        for (var i = 1; i <= parts; i++)
        {
            var want = Vector3.Lerp(from, to, (float)i / parts);
            var next = StepWithin(at, want, mask);
            if (next == at) break;
            at = next;
        }
        return new Vector3(at.X, to.Y, at.Z);
    }

    private Vector3 StepWithin(Vector3 at, Vector3 want, byte mask)
    {
        if (Free(CellAt(want.X, want.Z), mask)) return want;
        var alongX = new Vector3(want.X, want.Y, at.Z);
        var alongZ = new Vector3(at.X, want.Y, want.Z);
        var okX = Free(CellAt(alongX.X, alongX.Z), mask);
        var okZ = Free(CellAt(alongZ.X, alongZ.Z), mask);
        if (okX && okZ) return MathF.Abs(want.X - at.X) >= MathF.Abs(want.Z - at.Z) ? alongX : alongZ;
        if (okX) return alongX;
        if (okZ) return alongZ;
        return at;
    }

    /// <summary>
    /// Plans a walk from <paramref name="from"/> to <paramref name="to"/> for a walker that keeps out of
    /// <paramref name="avoid"/> (and always out of solid ground): <paramref name="corners"/> gets the points to
    /// walk through in order, the last one the end of the walk, all at the height of <paramref name="from"/>.
    /// True when the walk ends at the goal; false when the goal lies in an obstacle or out of reach and the walk
    /// ends at the nearest point that can be reached instead (or, with no ground to stand on at all, is empty).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavArea avoid, List<Vector3> corners)
    {
        corners.Clear();
        // A point that is no point (an infinity, not a number) leads nowhere: no walk at all.
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        Refresh();
        var y = from.Y;
        if (_width == 0)
        {
            corners.Add(new Vector3(to.X, y, to.Z));
            return true;
        }
        var mask = Blocking(avoid);

        // A walker standing on blocked ground first steps onto the nearest free cell.
        var start = CellAt(from.X, from.Z);
        var origin = from;
        if (!Free(start, mask))
        {
            start = Nearest(from.X, from.Z, mask, null, 0);
            if (start < 0) return false;
            origin = PointIn(start, from);
            corners.Add(new Vector3(origin.X, y, origin.Z));
        }

        // The goal, or the reachable cell nearest to it.
        var regions = RegionsFor(mask);
        var region = regions[start];
        var goal = CellAt(to.X, to.Z);
        var reached = true;
        var end = to;
        if (goal < 0 || !Free(goal, mask) || regions[goal] != region)
        {
            reached = false;
            goal = Nearest(to.X, to.Z, mask, regions, region);
            if (goal < 0) goal = start;
            end = PointIn(goal, to);
        }

        if (goal != start && !LineClear(origin.X, origin.Z, end.X, end.Z, mask))
        {
            if (!Search(start, goal, mask)) goal = start; // the regions said it is reachable: never the case
            Pull(origin, end, mask, y, corners);
        }
        corners.Add(new Vector3(end.X, y, end.Z));
        return reached;
    }

    /// <summary>How far a walk from <paramref name="from"/> through <paramref name="corners"/> (from the one at <paramref name="first"/> on) is, on the ground.</summary>
    public static float PathLength(Vector3 from, IReadOnlyList<Vector3> corners, int first = 0)
    {
        var total = 0f;
        for (var i = first; i < corners.Count; i++)
        {
            var dx = corners[i].X - from.X;
            var dz = corners[i].Z - from.Z;
            total += MathF.Sqrt(dx * dx + dz * dz);
            from = corners[i];
        }
        return total;
    }

    // ---- cells ----

    private static byte Blocking(NavArea avoid) => (byte)(avoid | NavArea.Solid);

    private bool Free(int cell, byte mask) => cell >= 0 && (_cells[cell] & mask) == 0;

    private int CellAt(float x, float z)
    {
        var fx = (x - _minX) / _cellSize;
        var fz = (z - _minZ) / _cellSize;
        if (!(fx >= 0f) || !(fz >= 0f) || fx >= _width || fz >= _height) return -1;
        return (int)fz * _width + (int)fx;
    }

    private Vector3 CellCentre(int cell, float y) =>
        new(_minX + (cell % _width + 0.5f) * _cellSize, y, _minZ + (cell / _width + 0.5f) * _cellSize);

    /// <summary>The point of <paramref name="cell"/> nearest to <paramref name="target"/>, a hair inside its edges.</summary>
    private Vector3 PointIn(int cell, Vector3 target)
    {
        var x0 = _minX + cell % _width * _cellSize;
        var z0 = _minZ + cell / _width * _cellSize;
        var inset = _cellSize * 0.05f;
        return new Vector3(Math.Clamp(target.X, x0 + inset, x0 + _cellSize - inset), target.Y, Math.Clamp(target.Z, z0 + inset, z0 + _cellSize - inset));
    }

    /// <summary>
    /// The free cell nearest to the point (in <paramref name="region"/> when <paramref name="regions"/> is given),
    /// looked for ring by ring outwards; ties go to the cell scanned first. -1 when there is none.
    /// </summary>
    private int Nearest(float x, float z, byte mask, int[]? regions, int region)
    {
        var fx = (x - _minX) / _cellSize;
        var fz = (z - _minZ) / _cellSize;
        var cx = Math.Clamp((int)MathF.Floor(fx), 0, _width - 1);
        var cz = Math.Clamp((int)MathF.Floor(fz), 0, _height - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        var limit = Math.Max(_width, _height);
        for (var r = 0; r <= limit; r++)
        {
            // Every cell of ring r is at least r - 1 cells away from the point: once that is beyond the best, stop.
            if (best >= 0 && (r - 1) * (r - 1) > bestDistance) break;
            var row0 = cz - r;
            var row1 = cz + r;
            for (var row = row0; row <= row1; row++)
            {
                if ((uint)row >= (uint)_height) continue;
                var edge = row == row0 || row == row1;
                var step = edge ? 1 : 2 * r;
                for (var column = cx - r; column <= cx + r; column += Math.Max(1, step))
                {
                    if ((uint)column >= (uint)_width) continue;
                    var cell = row * _width + column;
                    if ((_cells[cell] & mask) != 0 || (regions != null && regions[cell] != region)) continue;
                    var dx = Math.Clamp(fx, column, column + 1f) - fx;
                    var dz = Math.Clamp(fz, row, row + 1f) - fz;
                    var d = dx * dx + dz * dz;
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Labels every free cell with the number of the connected stretch of free ground it lies in (0 for blocked cells).</summary>
    private int[] RegionsFor(byte mask)
    {
        if (_regions.TryGetValue(mask, out var found)) return found;
        var labels = new int[_cells.Length];
        var next = 0;
        for (var seed = 0; seed < labels.Length; seed++)
        {
            if (labels[seed] != 0 || (_cells[seed] & mask) != 0) continue;
            next++;
            var head = 0;
            var tail = 0;
            _regionQueue[tail++] = seed;
            labels[seed] = next;
            while (head < tail)
            {
                var cell = _regionQueue[head++];
                var x = cell % _width;
                var z = cell / _width;
                for (var d = 0; d < 8; d++)
                {
                    if (!Neighbour(x, z, d, mask, out var n) || labels[n] != 0) continue;
                    labels[n] = next;
                    _regionQueue[tail++] = n;
                }
            }
        }
        _regions[mask] = labels;
        return labels;
    }

    private static readonly int[] StepX = [1, 0, -1, 0, 1, -1, -1, 1];
    private static readonly int[] StepZ = [0, 1, 0, -1, 1, 1, -1, -1];

    /// <summary>The free neighbour of (x, z) in direction <paramref name="d"/>: four straight, then four diagonal ones that cut no blocked corner.</summary>
    private bool Neighbour(int x, int z, int d, byte mask, out int cell)
    {
        cell = -1;
        var nx = x + StepX[d];
        var nz = z + StepZ[d];
        if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_height) return false;
        cell = nz * _width + nx;
        if ((_cells[cell] & mask) != 0) return false;
        if (d < 4) return true;
        return (_cells[z * _width + nx] & mask) == 0 && (_cells[nz * _width + x] & mask) == 0;
    }

    // ---- search ----

    /// <summary>A* from cell to cell; leaves the cells of the path, goal first, in the path list.</summary>
    private bool Search(int start, int goal, byte mask)
    {
        _cellPath.Clear();
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
        var q = _query;
        Expanded = 0;
        var width = _width;
        var gx = goal % width;
        var gz = goal / width;
        var cells = _cells;
        var cost = _cost;
        _heapCount = 0;
        _seen[start] = q;
        cost[start] = 0f;
        _from[start] = -1;
        _estimate[start] = Heuristic(start % width, start / width, gx, gz);
        _total[start] = _estimate[start];
        Push(start);
        // A cell's heap slot is -1 once it has been taken off the heap (closed).
        while (_heapCount > 0)
        {
            var cell = Pop();
            Expanded++;
            if (cell == goal)
            {
                for (var c = goal; c >= 0; c = _from[c]) _cellPath.Add(c);
                return true;
            }
            var g = cost[cell];
            // The grid's outermost ring is always blocked, so a free cell's neighbours all lie inside it.
            var straight = 0;
            for (var d = 0; d < 4; d++)
            {
                var n = cell + _offset[d];
                if ((cells[n] & mask) != 0) continue;
                straight |= 1 << d;
                Relax(n, cell, g + 1f, q, gx, gz);
            }
            for (var d = 4; d < 8; d++)
            {
                // A diagonal step needs both straight steps beside it free: it never cuts a blocked corner.
                var sides = DiagonalSides[d - 4];
                if ((straight & sides) != sides) continue;
                var n = cell + _offset[d];
                if ((cells[n] & mask) != 0) continue;
                Relax(n, cell, g + Diagonal, q, gx, gz);
            }
        }
        return false;
    }

    /// <summary>The two straight directions beside each diagonal one, as bits of the straight directions.</summary>
    private static readonly int[] DiagonalSides = [0b0011, 0b0110, 0b1100, 0b1001];

    private void Relax(int n, int from, float cost, int q, int gx, int gz)
    {
        if (_seen[n] == q)
        {
            if (_heapAt[n] < 0 || cost >= _cost[n]) return;
            _cost[n] = cost;
            _total[n] = cost + _estimate[n];
            _from[n] = from;
            Up(_heapAt[n]);
            return;
        }
        _seen[n] = q;
        _cost[n] = cost;
        _from[n] = from;
        var h = Heuristic(n % _width, n / _width, gx, gz);
        _estimate[n] = h;
        _total[n] = cost + h;
        Push(n);
    }

    /// <summary>The eight-way distance in cells, never more than the true walk.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Weight * (dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx);
    }

    /// <summary>Which of two cells is searched first: lower total, then nearer the goal, then the lower number.</summary>
    private bool Before(int a, int b)
    {
        var fa = _total[a];
        var fb = _total[b];
        if (fa != fb) return fa < fb;
        if (_estimate[a] != _estimate[b]) return _estimate[a] < _estimate[b];
        return a < b;
    }

    private void Push(int cell)
    {
        _heap[_heapCount] = cell;
        _heapAt[cell] = _heapCount;
        Up(_heapCount++);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapAt[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapAt[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var cell = _heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var above = _heap[parent];
            if (!Before(cell, above)) break;
            _heap[i] = above;
            _heapAt[above] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapAt[cell] = i;
    }

    private void Down(int i)
    {
        var cell = _heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            var below = _heap[child];
            if (!Before(below, cell)) break;
            _heap[i] = below;
            _heapAt[below] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapAt[cell] = i;
    }

    /// <summary>
    /// Pulls the cell path (goal first in the list) taut: from each corner, the walk heads straight for the
    /// last turn of the path it keeps seeing, which becomes the next corner. Only the cells where the path
    /// turns are tried, so a long straight run costs one look. The end point itself is left to the caller.
    /// </summary>
    private void Pull(Vector3 origin, Vector3 end, byte mask, float y, List<Vector3> corners)
    {
        // The turns, from the start's side to the goal's: the cells where the step to the next cell changes.
        _turns.Clear();
        for (var i = _cellPath.Count - 2; i > 0; i--)
        {
            var before = _cellPath[i + 1] - _cellPath[i];
            var after = _cellPath[i] - _cellPath[i - 1];
            if (before != after) _turns.Add(_cellPath[i]);
        }
        var ax = origin.X;
        var az = origin.Z;
        var next = 0;
        while (next < _turns.Count)
        {
            if (LineClear(ax, az, end.X, end.Z, mask)) return;
            // Onwards along the turns while they stay in sight; the nearest one always is, being along a straight run of free cells.
            var seen = next;
            while (seen + 1 < _turns.Count)
            {
                var at = CellCentre(_turns[seen + 1], y);
                if (!LineClear(ax, az, at.X, at.Z, mask)) break;
                seen++;
            }
            var corner = CellCentre(_turns[seen], y);
            corners.Add(corner);
            ax = corner.X;
            az = corner.Z;
            next = seen + 1;
        }
    }

    /// <summary>Walks the cells the segment passes through (both cells where it passes exactly through a corner) and tells whether all are free.</summary>
    private bool LineClear(float x0, float z0, float x1, float z1, byte mask)
    {
        var fx0 = (x0 - _minX) / _cellSize;
        var fz0 = (z0 - _minZ) / _cellSize;
        var fx1 = (x1 - _minX) / _cellSize;
        var fz1 = (z1 - _minZ) / _cellSize;
        var cx = (int)MathF.Floor(fx0);
        var cz = (int)MathF.Floor(fz0);
        var ex = (int)MathF.Floor(fx1);
        var ez = (int)MathF.Floor(fz1);
        if (!FreeAt(cx, cz, mask) || !FreeAt(ex, ez, mask)) return false;
        var dx = fx1 - fx0;
        var dz = fz1 - fz0;
        var sx = dx > 0 ? 1 : -1;
        var sz = dz > 0 ? 1 : -1;
        var tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tx = dx != 0 ? (dx > 0 ? cx + 1 - fx0 : fx0 - cx) * tdx : float.PositiveInfinity;
        var tz = dz != 0 ? (dz > 0 ? cz + 1 - fz0 : fz0 - cz) * tdz : float.PositiveInfinity;
        var steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        for (var s = 0; s < steps && (cx != ex || cz != ez); s++)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both cells beside it must be free as well as the one beyond.
                if (!FreeAt(cx + sx, cz, mask) || !FreeAt(cx, cz + sz, mask)) return false;
                cx += sx;
                cz += sz;
                tx += tdx;
                tz += tdz;
                s++;
            }
            else if (tx < tz)
            {
                cx += sx;
                tx += tdx;
            }
            else
            {
                cz += sz;
                tz += tdz;
            }
            if (!FreeAt(cx, cz, mask)) return false;
        }
        return true;
    }

    private bool FreeAt(int x, int z, byte mask) =>
        (uint)x < (uint)_width && (uint)z < (uint)_height && (_cells[z * _width + x] & mask) == 0;

    // ---- agents ----

    internal void Join(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        _bucketsStep = -1;
    }

    internal void Leave(NavAgent agent)
    {
        if (_agents.Remove(agent)) _bucketsStep = -1;
    }

    // Agents by the square of ground they stand on, so that each looks only at those around it: where they
    // stood when the first of them moved in a step, filed once per step.
    internal const float BucketSize = 4f;
    private const int BucketCount = 4096;
    private readonly int[] _bucketHead = new int[BucketCount];
    private int[] _bucketNext = new int[16];
    private int[] _bucketX = new int[16];
    private int[] _bucketZ = new int[16];
    private long _bucketsStep = -1;

    internal void FileAgents(long step)
    {
        if (step == _bucketsStep) return;
        _bucketsStep = step;
        Array.Fill(_bucketHead, -1);
        if (_bucketNext.Length < _agents.Count)
        {
            var size = Math.Max(_agents.Count, _bucketNext.Length * 2);
            _bucketNext = new int[size];
            _bucketX = new int[size];
            _bucketZ = new int[size];
        }
        for (var i = 0; i < _agents.Count; i++)
        {
            var p = _agents[i].Transform.Position;
            var bx = (int)MathF.Floor(p.X / BucketSize);
            var bz = (int)MathF.Floor(p.Z / BucketSize);
            _bucketX[i] = bx;
            _bucketZ[i] = bz;
            var b = Bucket(bx, bz);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    /// <summary>The first agent filed in the square (bx, bz), or -1; <see cref="NextIn"/> walks on.</summary>
    internal int FirstIn(int bx, int bz) => NextOf(_bucketHead[Bucket(bx, bz)], bx, bz);

    internal int NextIn(int agent, int bx, int bz) => NextOf(_bucketNext[agent], bx, bz);

    /// <summary>Skips agents of other squares that share the bucket.</summary>
    private int NextOf(int agent, int bx, int bz)
    {
        while (agent >= 0 && (_bucketX[agent] != bx || _bucketZ[agent] != bz)) agent = _bucketNext[agent];
        return agent;
    }

    private static int Bucket(int bx, int bz) => (int)(((uint)bx * 73856093u ^ (uint)bz * 19349663u) & (BucketCount - 1));
}
