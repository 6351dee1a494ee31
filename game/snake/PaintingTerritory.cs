using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// The trigger on the snake's head that paints the ground: when the head runs into its own body far enough
/// back, the loop it has closed is painted, at most once in every 21 fixed steps.
/// </summary>
public sealed class PaintingTerritory : Behaviour
{
    /// <summary>Fixed steps since the last painting that must have passed before the next one (more than this many).</summary>
    public const int CoolDownSteps = 20;

    /// <summary>The first segment whose touch paints: those right behind the head touch it all the time.</summary>
    public const int FirstPaintingSegment = 5;

    [Wired]
    internal MeshGenerator? _meshGenerator;
    [Wired]
    internal Grow? _grow;

    private int _coolDown;
    private bool _wave;

    /// <summary>Fixed steps since the last painting (or since the head appeared).</summary>
    public int CoolDown => _coolDown;

    protected override void OnFixedStep() => _coolDown++;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Tail>() is not { } tail || _coolDown <= CoolDownSteps) return;
        if (tail.Number < FirstPaintingSegment || _meshGenerator == null || _grow == null) return;
        var body = _grow.TailList;
        _meshGenerator.GenerateMesh(body, tail.Number);
        _wave = false;
        _coolDown = 0;
        foreach (var segment in body)
        {
            if (segment.Transform.LocalScale.X > 0.7f) _wave = true;
        }
        if (!_wave && body.Count > 0) body[0].Transform.LocalScale = new Vector3(1.1f);
    }
}
