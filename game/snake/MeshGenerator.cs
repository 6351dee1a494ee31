using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// Shows the loop the snake has closed as a flat, see-through polygon on the ground through the body
/// segments between the head and the touched one, seen from above and below alike. It fades out over
/// a little more than two seconds; for a tenth of a second after it is drawn its collider is on, so that
/// what stands inside is touched.
/// </summary>
public sealed class MeshGenerator : Behaviour
{
    /// <summary>How opaque a fresh painting is.</summary>
    public const float StartAlpha = 0.55f;

    /// <summary>How much of its opacity the painting loses every fixed step.</summary>
    public const float FadeStep = 0.005f;

    /// <summary>Seconds the painted shape's collider stays on after a painting.</summary>
    public const float ColliderSeconds = 0.1f;

    /// <summary>How far below each segment's origin the outline runs.</summary>
    public const float Drop = 0.35f;

    public const string MeshName = "Grid";

    [Wired]
    internal Material? _newMeshMaterial;
    [Wired]
    internal MeshCollider? _meshCollider;
    [Wired]
    internal MeshHolder? _meshFilter;
    [Wired]
    internal MeshRenderer? _meshrenderer;

    private readonly List<Vector3> _positionList = new();
    private Vector3[] _vertices = [];
    private Mesh? _mesh;
    private float _transparent = 1f;
    private Rgba _color;
    private Collider? _prevCollider;

    /// <summary>The outline points of the last painting, in body order.</summary>
    public IReadOnlyList<Vector3> PositionList => _positionList;

    /// <summary>The last painted shape, or null before the first painting.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>The painting's opacity now.</summary>
    public float Transparent => _transparent;

    /// <summary>The colour last given to the painting's material.</summary>
    public Rgba Color => _color;

    public int ColorNumber { get; set; }

    /// <summary>The painting keeps its one colour.</summary>
    public void ChangeColor(int n) => _ = n;

    /// <summary>Paints the loop closed at segment <paramref name="number"/>: the outline runs through every segment in front of it.</summary>
    public void GenerateMesh(List<Tail> tailList, int number)
    {
        _positionList.Clear();
        foreach (var tail in tailList)
        {
            if (tail.Number < number) _positionList.Add(tail.Transform.Position - Drop * Vector3.UnitY);
        }
        _vertices = _positionList.ToArray();
        Build();
    }

    /// <summary>
    /// The triangles of a flat polygon through <paramref name="points"/> outline points: a fan from point 0 over
    /// each pair of neighbours, then the same fan wound the other way, so that it faces both up and down.
    /// </summary>
    public static int[] Triangles(int points)
    {
        var fan = Math.Max(points - 2, 0);
        var triangles = new int[fan * 6];
        for (var k = 0; k < fan; k++)
        {
            triangles[3 * k + 1] = k + 1;
            triangles[3 * k + 2] = k + 2;
            triangles[3 * (fan + k) + 1] = k + 2;
            triangles[3 * (fan + k) + 2] = k + 1;
        }
        return triangles;
    }

    private void Build()
    {
        _transparent = StartAlpha;
        _mesh = new Mesh(MeshName);
        if (_meshFilter != null) _meshFilter.Mesh = _mesh;
        if (_meshrenderer != null) _meshrenderer.Material = _newMeshMaterial;
        _mesh.SetVertices(_vertices);
        _mesh.SetTriangles(Triangles(_vertices.Length));
        if (_prevCollider != null) _prevCollider.Enabled = false;
        if (_meshCollider != null)
        {
            _meshCollider.SetMesh(_mesh.Vertices, _mesh.Triangles);
            _meshCollider.Enabled = true;
            _prevCollider = _meshCollider;
        }
        Invoke(nameof(DestroyCollider), ColliderSeconds);
    }

    private void DestroyCollider()
    {
        if (_prevCollider != null) _prevCollider.Enabled = false;
    }

    protected override void OnFixedStep()
    {
        // Less than half a step left is nothing left: from a fresh painting the last of it goes on the 110th step.
        var next = _transparent - FadeStep;
        _transparent = next < FadeStep * 0.5f ? 0f : next;
        if (_newMeshMaterial == null) return;
        _color = _newMeshMaterial.Color.WithAlpha(_transparent);
        _newMeshMaterial.Color = _color;
    }
}
