/*
 * Generates the triangle meshes of the basic shapes in code, centred on the origin.
 * MeshBuilder.Build picks a generator, which fills a Builder with vertices, joins them by index
 * into triangles and turns the lists into a MeshData, whose constructor measures the bounding
 * radius. Curved surfaces are laid out as rows of vertices for Builder.Grid to stitch, while flat
 * faces and caps add their own vertices so that their normals stay flat. Every shape fits within
 * ±0.5 on each axis except the capsule, which reaches y = ±1. Triangle order decides which side
 * faces out, so vertex order and winding must change together.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Desktop.Rendering;

/// <summary>A triangle mesh in plain arrays: positions, vertex normals and 16-bit indices, wound counter-clockwise seen from outside.</summary>
internal sealed class MeshData
{
    /// <summary>
    /// Keeps the arrays it is given rather than copies, and measures the radius once: editing
    /// Positions later would leave BoundingRadius stale.
    /// </summary>
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        // Compares squared lengths and takes one root at the end. A unit box corner gives 0.75, so
        // a radius of about 0.866; no positions give 0.
        var r2 = 0f;
        foreach (var p in positions) r2 = MathF.Max(r2, p.LengthSquared());
        BoundingRadius = MathF.Sqrt(r2);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>Radius of the smallest origin-centred sphere holding every vertex.</summary>
    public float BoundingRadius { get; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Builds the unit solids of <see cref="Shape"/>, low-poly: smooth normals on curved surfaces,
/// flat normals on faces and caps.
/// </summary>
internal static class MeshBuilder
{
    /// <summary>
    /// Shared by the cylinder, the cone and their caps: rims meet without gaps because both sides
    /// use the same angles.
    /// </summary>
    private const int RoundSegments = 12;

    /// <summary>Whether a shape has a coarser mesh for when it covers few pixels.</summary>
    public static bool HasCoarseDetail(Shape shape) => shape is Shape.Sphere or Shape.Capsule or Shape.Torus;

    /// <summary>The unit mesh of a shape; <paramref name="coarse"/> asks for the distant, lower-poly version of curved ones.</summary>
    public static MeshData Build(Shape shape, float torusThickness = 0.2f, bool coarse = false) => shape switch
    {
        Shape.Box => Box(),
        Shape.Sphere => coarse ? Sphere(5, 8) : Sphere(8, 12),
        Shape.Cylinder => Cylinder(),
        Shape.Cone => Cone(),
        Shape.Capsule => coarse ? Capsule(4, 8) : Capsule(8, 12),
        Shape.Torus => coarse ? Torus(torusThickness, 10, 5) : Torus(torusThickness, 16, 8),
        Shape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No mesh for this shape."),
    };

    /// <summary>
    /// Vertex adds to Positions and Normals together, so one index serves both lists. Callers add
    /// vertices first, then pass the returned indices to Triangle or Grid.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        /// <summary>
        /// Normals may come in at any length but not zero, which would normalize to NaN.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            return Positions.Count - 1;
        }

        /// <summary>
        /// Indices have to fit 16 bits. The largest mesh built here, the full torus, has 9 × 17 =
        /// 153 vertices.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>
        /// Stitches a grid of rows × columns vertices (columns wrap in angle) starting at <paramref name="first"/>.
        /// Rows run so that, with columns turning from +x toward +z, row order down the surface faces outward.
        /// </summary>
        public void Grid(int first, int rows, int columns, bool flip, bool skipFirstRowApex = false, bool skipLastRowApex = false)
        {
            for (var i = 0; i < rows - 1; i++)
            {
                // Stops one column short because the last column repeats the first at a full turn;
                // the quads therefore close the ring without wrapping an index.
                for (var j = 0; j < columns - 1; j++)
                {
                    // Corners of one quad: a and d on this row, b and c below them on the next.
                    // With first 0 and 13 columns, i = 1, j = 2 gives a = 15, b = 28, c = 29, d =
                    // 16.
                    var a = first + i * columns + j;
                    var b = a + columns;
                    var c = b + 1;
                    var d = a + 1;
                    // On a pole row all columns share one point, so the triangle with two corners
                    // there would have no area. At the top that is the one using a and d, at the
                    // bottom the one using b and c.
                    var upper = !(skipFirstRowApex && i == 0);
                    var lower = !(skipLastRowApex && i == rows - 2);
                    if (flip)
                    {
                        if (upper) Triangle(a, c, d);
                        if (lower) Triangle(a, b, c);
                    }
                    else
                    {
                        if (upper) Triangle(a, d, c);
                        if (lower) Triangle(a, c, b);
                    }
                }
            }
        }

        public MeshData ToMesh() => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray());
    }

    private static MeshData Box()
    {
        var b = new Builder();
        // Each face: its normal and two in-plane axes u, v with u × v = normal.
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.ToMesh();

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
        {
            // Four vertices of its own per face, 24 for the box, since a corner shared between
            // faces could hold just one normal. Going round by u, then v, winds the face toward u
            // × v.
            var c = n * 0.5f;
            var p0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            var p1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            var p2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            var p3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Triangle(p0, p1, p2);
            b.Triangle(p0, p2, p3);
        }
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        var p0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        var p1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        var p2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        var p3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        // Wound to face +y only; p0, p1, p2 would face down.
        b.Triangle(p0, p2, p1);
        b.Triangle(p0, p3, p2);
        return b.ToMesh();
    }

    /// <summary>
    /// Serves for points and normals alike: angle 0 lies on +x and grows toward +z, the turning
    /// direction Grid's winding relies on.
    /// </summary>
    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    /// <summary>
    /// j may equal segments, giving 2π: the seam column that lands on column 0 again.
    /// </summary>
    private static float Column(int j, int segments) => j * 2f * MathF.PI / segments;

    private static MeshData Sphere(int rings, int segments)
    {
        var b = new Builder();
        var columns = segments + 1;
        for (var i = 0; i <= rings; i++)
        {
            var theta = i * MathF.PI / rings;
            for (var j = 0; j < columns; j++)
            {
                // Sine and cosine of theta make this a unit vector, so it is the normal, and half
                // of it the point on the sphere. Theta runs from the top pole down, as Grid
                // expects without flip.
                var n = Ring(Column(j, segments), MathF.Sin(theta), MathF.Cos(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        b.Grid(0, rings + 1, columns, flip: false, skipFirstRowApex: true, skipLastRowApex: true);
        return b.ToMesh();
    }

    private static MeshData Capsule(int rings, int segments)
    {
        // Two hemispheres of radius 0.5 whose equators sit at y = ±0.5, joined by the band between them.
        var b = new Builder();
        // Rings must be even, as 4 and 8 are, so that row half falls exactly on the equator.
        var half = rings / 2;
        var columns = segments + 1;
        var rows = 0;
        for (var i = 0; i <= rings; i++)
        {
            var theta = i * MathF.PI / rings;
            // The equator row is laid twice, first at y = 0.5, then at y = -0.5, and the quads
            // between the two form the straight side. Eight rings thus give 10 rows, which is why
            // rows are counted.
            var copies = i == half ? 2 : 1;
            for (var k = 0; k < copies; k++)
            {
                var offset = i < half || (i == half && k == 0) ? 0.5f : -0.5f;
                for (var j = 0; j < columns; j++)
                {
                    var n = Ring(Column(j, segments), MathF.Sin(theta), MathF.Cos(theta));
                    b.Vertex(n * 0.5f + new Vector3(0, offset, 0), n);
                }
                rows++;
            }
        }
        b.Grid(0, rows, columns, flip: false, skipFirstRowApex: true, skipLastRowApex: true);
        return b.ToMesh();
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        var columns = RoundSegments + 1;
        // Top rim first, since Grid needs rows running downward to face outward. The caps add
        // their own rims, as their normals point along y.
        foreach (var y in new[] { 0.5f, -0.5f })
        {
            for (var j = 0; j < columns; j++)
            {
                var a = Column(j, RoundSegments);
                b.Vertex(Ring(a, 0.5f, y), Ring(a, 1f, 0));
            }
        }
        b.Grid(0, 2, columns, flip: false);
        Cap(b, 0.5f, top: true);
        Cap(b, -0.5f, top: false);
        return b.ToMesh();
    }

    private static void Cap(Builder b, float y, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Vertex(new Vector3(0, y, 0), n);
        var first = b.Positions.Count;
        for (var j = 0; j < RoundSegments; j++) b.Vertex(Ring(Column(j, RoundSegments), 0.5f, y), n);
        for (var j = 0; j < RoundSegments; j++)
        {
            var p = first + j;
            // Wraps to the first rim vertex (11 + 1 becomes 0). A cap needs no seam column because
            // its vertices share one normal.
            var q = first + (j + 1) % RoundSegments;
            // Angles turn from +x to +z, which is clockwise seen from above, so the top cap takes
            // the rim backwards to face up.
            if (top) b.Triangle(centre, q, p);
            else b.Triangle(centre, p, q);
        }
    }

    private static MeshData Cone()
    {
        var b = new Builder();
        const float slope = 0.5f; // base radius over height
        for (var j = 0; j < RoundSegments; j++)
        {
            var a0 = Column(j, RoundSegments);
            var a1 = Column(j + 1, RoundSegments);
            var mid = (a0 + a1) * 0.5f;
            // Each side has its own apex vertex, its normal taken at the side's middle angle,
            // because the tip has no single direction. A y part of 0.5 makes the normals
            // perpendicular to a side that falls 1 while widening 0.5.
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), Ring(mid, 1f, slope));
            var p0 = b.Vertex(Ring(a0, 0.5f, -0.5f), Ring(a0, 1f, slope));
            var p1 = b.Vertex(Ring(a1, 0.5f, -0.5f), Ring(a1, 1f, slope));
            b.Triangle(apex, p1, p0);
        }
        Cap(b, -0.5f, top: false);
        return b.ToMesh();
    }

    private static MeshData Torus(float thickness, int segments, int sides)
    {
        var b = new Builder();
        // Thickness is the tube's diameter. The outer radius stays 0.5 whatever it is: 0.2 gives a
        // tube radius of 0.1 round a circle of 0.4, leaving a hole of radius 0.3.
        var tube = Math.Clamp(thickness, 0.01f, 1f) * 0.5f;
        var centre = 0.5f - tube;
        var columns = segments + 1;
        for (var i = 0; i <= sides; i++)
        {
            var psi = i * 2f * MathF.PI / sides;
            for (var j = 0; j < columns; j++)
            {
                var a = Column(j, segments);
                var n = Ring(a, MathF.Cos(psi), MathF.Sin(psi));
                b.Vertex(Ring(a, centre + tube * MathF.Cos(psi), tube * MathF.Sin(psi)), n);
            }
        }
        // Psi starts at the outer edge and climbs, so rows run up the outside, opposite to the
        // sphere's, and the winding must be flipped. The extra row closes the tube, and with no
        // poles no triangles are skipped.
        b.Grid(0, sides + 1, columns, flip: true);
        return b.ToMesh();
    }
}
