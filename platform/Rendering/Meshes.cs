using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// A triangle mesh built by game code: vertex positions in its object's local space and triangle indices,
/// three per triangle. <see cref="Version"/> rises with every change, so a host knows when to upload it again.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may hold: a host draws them with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Rises with every change of the vertices or the triangles.</summary>
    public int Version { get; private set; }

    /// <summary>New vertices (copied). Triangles that would point past them are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.", nameof(vertices));
        _vertices = vertices.ToArray();
        foreach (var i in _triangles)
        {
            if ((uint)i < (uint)_vertices.Length) continue;
            _triangles = [];
            break;
        }
        Version++;
    }

    /// <summary>New triangles (copied): three indices each, every one naming a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), i, "A triangle index lies outside the vertices.");
        }
        _triangles = triangles.ToArray();
        Version++;
    }

    public override string ToString() => Name;
}

/// <summary>Holds the mesh its object shows; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>
/// Draws the mesh of the <see cref="MeshHolder"/> on its object with the object's world transform, from whichever
/// side its triangles face the eye (a surface seen from both sides lists each triangle in both windings).
/// Its vertices may change at any step, while the object itself stands still.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [ResetByCopy] private MeshHolder? _holder;

    /// <summary>The mesh it draws, or null.</summary>
    public Mesh? Mesh => (_holder is { IsDestroyed: false } ? _holder : _holder = GetComponent<MeshHolder>())?.Mesh;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _holder = null;
    }
}
