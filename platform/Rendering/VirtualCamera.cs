using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// A camera rig: after the frame's work it places the main camera at an offset from the followed
/// object, eased by a damping time, looks at the followed object and applies its lens field of view.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _placed;

    /// <summary>The object the rig follows.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The camera it drives.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Where the camera sits relative to the followed object, in world axes.</summary>
    public Vector3 Offset { get; set; } = new(0f, 26f, -20f);

    /// <summary>Seconds the camera takes to close most of the distance to where it should be; 0 snaps.</summary>
    public float Damping { get; set; } = 0.12f;

    /// <summary>The lens's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    protected internal override void OnLateFrame()
    {
        if (Camera == null || Follow == null) return;
        var focus = Follow.DrawPosition(Time.FixedAlpha);
        var wanted = focus + Offset;
        var cam = Camera.Transform;
        if (!_placed || Damping <= 0f)
        {
            cam.Position = wanted;
            _placed = true;
        }
        else
        {
            var t = 1f - MathF.Exp(-Time.DeltaTime / Damping);
            cam.Position = Vector3.Lerp(cam.Position, wanted, t);
        }
        cam.Rotation = MathUtil.LookRotation(focus - cam.Position, Vector3.UnitY);
        Camera.FieldOfView = FieldOfView;
    }
}
