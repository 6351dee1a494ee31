/*
 * Checks the geometry that MeshBuilder produces for each shape: winding, normals, size, position
 * and triangle count. AllMeshes feeds the winding test every shape at full detail, and again at
 * coarse detail where the builder has one. Bounds measures the finished vertices, so the size
 * tests depend on the result and not on how a shape is put together.
 */
using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Rendering;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

public class MeshTests
{
    public static TheoryData<Shape, bool> AllMeshes()
    {
        var data = new TheoryData<Shape, bool>();
        foreach (var shape in Enum.GetValues<Shape>())
        {
            data.Add(shape, false);
            if (MeshBuilder.HasCoarseDetail(shape)) data.Add(shape, true);
        }
        return data;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(MeshData mesh)
    {
        // Starting from the opposite extremes lets the first vertex replace both corners; a mesh
        // without vertices would return them inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Triangles_face_outward_with_unit_normals(Shape shape, bool coarse)
    {
        var mesh = MeshBuilder.Build(shape, coarse: coarse);
        Assert.True(mesh.TriangleCount > 0);
        // Up to 65535 vertices, each one can be reached by a 16-bit index.
        Assert.True(mesh.Positions.Length <= ushort.MaxValue);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 0.001f);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area long, so this squared bound asks for
            // an area above about 5e-7.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            // Only the sign of the dot product matters, so the three normals are summed without
            // being averaged or normalised.
            var vertexNormals = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{shape}: triangle {t / 3} is wound inward");
        }
        foreach (var p in mesh.Positions) Assert.True(p.Length() <= mesh.BoundingRadius + 1e-5f);
    }

    [Theory]
    [InlineData(Shape.Box, 1f, 1f, 1f)]
    [InlineData(Shape.Sphere, 1f, 1f, 1f)]
    [InlineData(Shape.Cylinder, 1f, 1f, 1f)]
    [InlineData(Shape.Cone, 1f, 1f, 1f)]
    [InlineData(Shape.Capsule, 1f, 2f, 1f)]
    [InlineData(Shape.Torus, 1f, 0.2f, 1f)]
    [InlineData(Shape.Plane, 1f, 0f, 1f)]
    public void Shapes_have_unit_size_centred_on_the_object(Shape shape, float width, float height, float depth)
    {
        var (min, max) = Bounds(MeshBuilder.Build(shape));
        Assert.Equal(width, max.X - min.X, 0.02f);
        Assert.Equal(height, max.Y - min.Y, 0.02f);
        Assert.Equal(depth, max.Z - min.Z, 0.02f);
        // Equal extents above and below the origin are needed as well as the right height: a box
        // from 0 to 1 would pass the size check and fail here.
        Assert.Equal(0f, (max.Y + min.Y) / 2, 0.001f);
    }

    [Fact]
    public void Cone_points_up_and_torus_follows_its_thickness()
    {
        var cone = MeshBuilder.Build(Shape.Cone);
        // A cone of height 1 centred on the origin ends at 0.5, so vertices above 0.49 belong to
        // the tip and must lie on the axis.
        var apex = cone.Positions.Where(p => p.Y > 0.49f).ToList();
        Assert.NotEmpty(apex);
        Assert.All(apex, p => Assert.Equal(0f, new Vector2(p.X, p.Z).Length(), 0.001f));

        var (min, max) = Bounds(MeshBuilder.Build(Shape.Torus, 0.4f));
        Assert.Equal(0.4f, max.Y - min.Y, 0.01f);
        // The thickness must grow inward: the outer width stays 1 whatever the tube measures.
        Assert.Equal(1f, max.X - min.X, 0.01f);
    }

    [Fact]
    public void Coarse_meshes_are_lighter()
    {
        foreach (var shape in Enum.GetValues<Shape>().Where(MeshBuilder.HasCoarseDetail))
        {
            // Coarse detail must at least halve the work: a shape of 200 triangles may keep no
            // more than 100.
            Assert.True(MeshBuilder.Build(shape, coarse: true).TriangleCount * 2 <= MeshBuilder.Build(shape).TriangleCount, $"{shape}");
        }
    }
}
