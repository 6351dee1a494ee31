using System.Numerics;
using Raylib_cs;
using Talvorin.Platform;
using Mesh = Talvorin.Platform.Mesh;

namespace Talvorin.Desktop.Rendering;

/// <summary>
/// The meshes game code builds at run time (a painted area, say): each is kept in a vertex array of its own,
/// uploaded again only when its mesh or the mesh's version changes, and drawn after the world's shapes,
/// see-through over what lies behind it and hidden by what stands in front. Steady frames allocate nothing.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Frames a mesh's buffers are kept after its renderer was last drawn (a reload drops the old ones).</summary>
    private const int KeepMeshFrames = 300;

    private const int FloatsPerVertex = 6;

    private sealed class DynamicMesh
    {
        public required MeshRenderer Renderer;
        public Mesh? Mesh;
        public int Version = -1;
        public uint VertexArray, VertexBuffer, IndexBuffer;
        public int VertexRoom, IndexRoom, IndexCount;
        public int LastFrame;
    }

    private readonly List<DynamicMesh> _dynamicMeshes = new();
    private float[] _meshVertices = new float[64 * FloatsPerVertex];
    private ushort[] _meshIndices = new ushort[192];

    /// <summary>Draws the collected run-time meshes; returns the draw calls made.</summary>
    private int DrawMeshes(SceneCollector collected, in ViewProjection view)
    {
        var drawCalls = 0;
        var meshes = collected.Meshes;
        if (meshes.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            Rlgl.EnableShader(_lit.Id);
            SetLitUniforms(Matrix4x4.Transpose(view.ViewProj), view.Eye, withFog: true);
            for (var i = 0; i < meshes.Count; i++) drawCalls += DrawMesh(meshes[i]);
            EndWorldPass();
        }
        DropUnusedMeshes();
        return drawCalls;
    }

    private int DrawMesh(in MeshItem item)
    {
        var mesh = item.Renderer.Mesh;
        var color = item.Renderer.Material!.Color;
        if (mesh == null || color.A == 0 || mesh.Triangles.Length == 0) return 0;
        var gpu = MeshFor(item.Renderer);
        gpu.LastFrame = _framesRendered;
        if (gpu.Mesh != mesh || gpu.Version != mesh.Version) Upload(gpu, mesh);
        if (gpu.IndexCount == 0) return 0;

        Rlgl.EnableVertexArray(gpu.VertexArray);
        // The instance attributes of the world shader, given as constants: the arrays behind them stay off in this vertex array.
        var m = item.World;
        var rows = stackalloc Vector4[6];
        rows[0] = new Vector4(m.M11, m.M12, m.M13, m.M14);
        rows[1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
        rows[2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
        rows[3] = new Vector4(m.M41, m.M42, m.M43, m.M44);
        rows[4] = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        rows[5] = new Vector4(item.Renderer.Material.Unlit ? 0f : 1f, 0f, 0f, 0f);
        for (var k = 0; k < 6; k++) Rlgl.SetVertexAttributeDefault(ModelLocation + k, &rows[k], (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        return 1;
    }

    private DynamicMesh MeshFor(MeshRenderer renderer)
    {
        foreach (var d in _dynamicMeshes)
        {
            if (d.Renderer == renderer) return d;
        }
        var made = new DynamicMesh { Renderer = renderer };
        _dynamicMeshes.Add(made);
        return made;
    }

    /// <summary>Writes the mesh into its buffers, made anew only when it outgrows them.</summary>
    private void Upload(DynamicMesh gpu, Mesh mesh)
    {
        gpu.Mesh = mesh;
        gpu.Version = mesh.Version;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (_meshVertices.Length < vertices.Length * FloatsPerVertex) _meshVertices = new float[Math.Max(vertices.Length * FloatsPerVertex, _meshVertices.Length * 2)];
        if (_meshIndices.Length < triangles.Length) _meshIndices = new ushort[Math.Max(triangles.Length, _meshIndices.Length * 2)];
        // A flat area: one normal for all, that of its first triangle that has one.
        var normal = Vector3.UnitY;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var n = Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]);
            if (n.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(n.Y < 0f ? -n : n);
            break;
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            var o = i * FloatsPerVertex;
            _meshVertices[o] = vertices[i].X;
            _meshVertices[o + 1] = vertices[i].Y;
            _meshVertices[o + 2] = vertices[i].Z;
            _meshVertices[o + 3] = normal.X;
            _meshVertices[o + 4] = normal.Y;
            _meshVertices[o + 5] = normal.Z;
        }
        for (var i = 0; i < triangles.Length; i++) _meshIndices[i] = (ushort)triangles[i];
        gpu.IndexCount = triangles.Length;
        if (triangles.Length == 0) return;

        if (gpu.VertexArray == 0 || gpu.VertexRoom < vertices.Length || gpu.IndexRoom < triangles.Length)
        {
            FreeBuffers(gpu);
            gpu.VertexRoom = Math.Max(vertices.Length, 32);
            gpu.IndexRoom = Math.Max(triangles.Length, 96);
            gpu.VertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.VertexArray);
            gpu.VertexBuffer = Rlgl.LoadVertexBuffer(null, gpu.VertexRoom * FloatsPerVertex * sizeof(float), true);
            Rlgl.SetVertexAttribute(GpuMesh.PositionLocation, 3, Rlgl.FLOAT, false, FloatsPerVertex * sizeof(float), 0);
            Rlgl.EnableVertexAttribute(GpuMesh.PositionLocation);
            Rlgl.SetVertexAttribute(GpuMesh.NormalLocation, 3, Rlgl.FLOAT, false, FloatsPerVertex * sizeof(float), 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(GpuMesh.NormalLocation);
            gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(null, gpu.IndexRoom * sizeof(ushort), true);
        }
        // The vertex array is bound first: the index buffer is written through its binding.
        Rlgl.EnableVertexArray(gpu.VertexArray);
        fixed (float* v = _meshVertices) Rlgl.UpdateVertexBuffer(gpu.VertexBuffer, v, vertices.Length * FloatsPerVertex * sizeof(float), 0);
        fixed (ushort* ix = _meshIndices) Rlgl.UpdateVertexBufferElements(gpu.IndexBuffer, ix, triangles.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    private void DropUnusedMeshes()
    {
        for (var i = _dynamicMeshes.Count - 1; i >= 0; i--)
        {
            var d = _dynamicMeshes[i];
            if (_framesRendered - d.LastFrame <= KeepMeshFrames && !d.Renderer.IsDestroyed) continue;
            FreeBuffers(d);
            _dynamicMeshes.RemoveAt(i);
        }
    }

    private static void FreeBuffers(DynamicMesh d)
    {
        if (d.VertexArray != 0) Rlgl.UnloadVertexArray(d.VertexArray);
        if (d.VertexBuffer != 0) Rlgl.UnloadVertexBuffer(d.VertexBuffer);
        if (d.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(d.IndexBuffer);
        d.VertexArray = d.VertexBuffer = d.IndexBuffer = 0;
    }

    private void DisposeMeshes()
    {
        foreach (var d in _dynamicMeshes) FreeBuffers(d);
        _dynamicMeshes.Clear();
    }
}
