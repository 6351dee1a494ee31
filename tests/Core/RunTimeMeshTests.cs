/*
 * Checks the rules Mesh keeps between its vertex and triangle lists. The tests start from a mesh
 * whose lists agree, change one of them, and look at what the other holds afterwards, and also at
 * the version count and the ownership of arrays passed in.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

/// <summary>A mesh built by game code never holds a triangle that names a vertex it does not have.</summary>
public class RunTimeMeshTests
{
    /// <summary>
    /// Vertices go in before triangles, because indexes are checked against the vertices the mesh
    /// has at that moment.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh("t");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        mesh.SetTriangles([0, 1, 2]);
        return mesh;
    }

    /// <summary>
    /// The cases are an incomplete triple, an index one past the last vertex (3 where 0 to 2 exist)
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void TrianglesThatAreNotThreesOfItsVerticesAreRefused(int[] triangles)
    {
        var mesh = Triangle();
        Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(triangles));
        // A refused call must leave the earlier list whole, not half replaced.
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
    }

    [Fact]
    public void FewerVerticesDropTheTrianglesThatNamedTheOnesGone()
    {
        var mesh = Triangle();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX]);
        Assert.Equal(0, mesh.Triangles.Length);
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One]);
        mesh.SetTriangles([0, 1, 2]);
        // Vertex 3 goes, but no triangle named it, so the list survives this cut.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
    }

    [Fact]
    public void EveryChangeRaisesItsVersionAndCopiesWhatItIsGiven()
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var mesh = new Mesh();
        var before = mesh.Version;
        mesh.SetVertices(vertices);
        mesh.SetTriangles([0, 1, 2]);
        // One step for each of the two setters.
        Assert.Equal(before + 2, mesh.Version);
        vertices[0] = Vector3.One;
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }
}
