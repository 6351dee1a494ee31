using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// A helper snake's short body: its beads follow the exact path of the head, <see cref="Gap"/> apart, laid
/// behind the head where the helper came into the world until it has walked far enough to trail them.
/// </summary>
public sealed class SnakeHelperBody : Behaviour
{
    public float Gap = 0.9f;

    [Wired]
    internal List<Transform> _beads = new();
    private readonly List<Vector3> _trail = new();

    protected override void OnEnabled()
    {
        _trail.Clear();
        var at = Transform.Position;
        var back = -MathUtil.Flat(Transform.Forward);
        if (back.LengthSquared() < 1e-6f) back = -Vector3.UnitZ;
        back = Vector3.Normalize(back);
        // A trail as long as the body, straight out behind the head.
        for (var i = _beads.Count; i >= 0; i--) _trail.Add(at + back * Gap * i);
        Place();
    }

    protected override void OnFixedStep()
    {
        var at = Transform.Position;
        if (_trail.Count == 0 || Vector3.DistanceSquared(_trail[^1], at) > 1e-4f) _trail.Add(at);
        // Keep only as much trail as the body needs, and a little more.
        var need = Gap * (_beads.Count + 1);
        var length = 0f;
        var keep = _trail.Count - 1;
        for (var i = _trail.Count - 1; i > 0 && length < need; i--)
        {
            length += Vector3.Distance(_trail[i], _trail[i - 1]);
            keep = i - 1;
        }
        if (keep > 0) _trail.RemoveRange(0, keep);
        Place();
    }

    /// <summary>Each bead at its distance back along the trail from the head.</summary>
    private void Place()
    {
        var segment = _trail.Count - 1;
        var travelled = 0f;
        for (var b = 0; b < _beads.Count; b++)
        {
            var want = Gap * (b + 1);
            while (segment > 0)
            {
                var step = Vector3.Distance(_trail[segment], _trail[segment - 1]);
                if (travelled + step >= want)
                {
                    var t = step > 1e-6f ? (want - travelled) / step : 0f;
                    _beads[b].Position = Vector3.Lerp(_trail[segment], _trail[segment - 1], t);
                    break;
                }
                travelled += step;
                segment--;
            }
            if (segment == 0) _beads[b].Position = _trail[0];
        }
    }
}
