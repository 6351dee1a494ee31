/*
 * Copies a MeshData to the GPU in the constructor and holds the GL handles until Dispose frees
 * them. The vertex array remembers the attribute layout and the index buffer, so drawing needs
 * just VertexArray and IndexCount. Constructor and Dispose both issue GL calls, so the context
 * must be current on the calling thread.
 */
using Raylib_cs;

namespace Talvorin.Desktop.Rendering;

/// <summary>A mesh uploaded once into its own vertex array: interleaved positions and normals plus 16-bit indices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;

    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;

    public GpuMesh(MeshData data)
    {
        BoundingRadius = data.BoundingRadius;
        IndexCount = data.Indices.Length;
        // Six floats a vertex: vertex 2 fills slots 12 to 17, position first. Normals must be at
        // least as long as Positions, or the loop throws.
        var interleaved = new float[data.Positions.Length * 6];
        for (var i = 0; i < data.Positions.Length; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            interleaved[i * 6] = p.X;
            interleaved[i * 6 + 1] = p.Y;
            interleaved[i * 6 + 2] = p.Z;
            interleaved[i * 6 + 3] = n.X;
            interleaved[i * 6 + 4] = n.Y;
            interleaved[i * 6 + 5] = n.Z;
        }
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (float* v = interleaved) _vertexBuffer = Rlgl.LoadVertexBuffer(v, interleaved.Length * sizeof(float), false);
        // Records the vertex buffer bound by the load above, so it must come after it. A vertex
        // takes 24 bytes, its normal starting at byte 12.
        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        // Loaded while the vertex array is still enabled, since that is what stores the index
        // binding.
        fixed (ushort* ix = data.Indices) _indexBuffer = Rlgl.LoadVertexBufferElement(ix, data.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public uint VertexArray { get; }

    public int IndexCount { get; }

    public float BoundingRadius { get; }

    /// <summary>
    /// Deleting a vertex array leaves its buffers alive, so they are unloaded separately.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
    }
}
