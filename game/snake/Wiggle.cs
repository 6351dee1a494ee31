/*
 * Weaves the object about its Y axis by multiplying a small turn into its rotation each fixed
 * step, so _angle is the degrees added per turn, not the heading.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>A steady weave of the object it sits on while the snake moves faster than a crawl.</summary>
public sealed class Wiggle : Behaviour
{
    [Wired(Optional = true, Why = "without a mover the body weaves at any speed")]
    internal SnakeMover? _snakeMover;
    internal float _angleStep = 0.4f;
    internal float _maxAngle = 4f;

    private float _angle;
    private bool _grow = true;

    public float Angle => _angle;

    protected override void OnFixedStep()
    {
        if (_snakeMover != null && _snakeMover.Speed <= 2f) return;

        if (_grow)
        {
            _angle += _angleStep;
            Turn();
            if (_angle > _maxAngle) _grow = false;
        }

        // Tested afresh rather than with else, so the step that passes _maxAngle also takes one
        // _angleStep back and turns twice.
        if (!_grow)
        {
            _angle -= _angleStep;
            Turn();
            if (_angle < -_maxAngle) _grow = true;
        }
    }

    private void Turn() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathUtil.Deg2Rad);
}
