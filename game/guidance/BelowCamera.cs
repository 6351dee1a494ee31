using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// Keeps short-lived things (a floating coin, the parts of a burst body) well under the camera, so none of
/// them ever rises into the lens: a part above the line <see cref="_clearance"/> units under the camera's
/// height is held there; one with a rigid body stops climbing instead and falls back on its own.
/// </summary>
public sealed class BelowCamera : Behaviour
{
    public const float DefaultClearance = 10f;

    /// <summary>What is kept down; each part with a rigid body of its own is slowed rather than moved.</summary>
    [Wired]
    internal Transform[] _parts = [];

    /// <summary>How far under the camera's height the parts stay (at most half the camera's height above the ground).</summary>
    internal float _clearance = DefaultClearance;

    private Camera? _camera;
    private Rigidbody?[]? _bodies;

    /// <summary>The highest a part may be now, or null while there is no camera.</summary>
    public float? Ceiling
    {
        get
        {
            if (_camera == null || _camera.IsDestroyed) return null;
            var eye = _camera.Transform.Position.Y;
            return eye - MathF.Min(_clearance, MathF.Abs(eye) * 0.5f);
        }
    }

    protected override void OnCreated()
    {
        _camera = Camera.Main(Scene);
        _bodies = new Rigidbody?[_parts.Length];
        for (var i = 0; i < _parts.Length; i++) _bodies[i] = _parts[i]?.GetComponent<Rigidbody>();
        Hold();
    }

    protected override void OnFixedStep() => Hold();

    protected override void OnLateFrame() => Hold();

    private void Hold()
    {
        if (Ceiling is not { } ceiling || _bodies == null) return;
        var step = Time.FixedDeltaTime;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null || part.IsDestroyed) continue;
            var at = part.Position;
            if (_bodies[i] is { } body && !body.IsDestroyed && !body.IsKinematic)
            {
                // Climbing no faster than would reach the line by the end of the step; already above it, not at all.
                var v = body.Velocity;
                var most = MathF.Max(0f, (ceiling - at.Y) / step);
                if (v.Y > most) body.Velocity = v with { Y = most };
                continue;
            }
            if (at.Y > ceiling) part.Position = at with { Y = ceiling };
        }
    }
}
