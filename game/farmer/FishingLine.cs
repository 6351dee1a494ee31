/*
 * Centres a thread model between two points each late frame, turns its +y from _from towards _to
 * with FromUp, and sets its y scale to their distance.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>A fishing line: a thin thread stretched each frame from a rod's tip to its bobber.</summary>
public sealed class FishingLine : Behaviour
{
    [Wired]
    internal Transform? _from;
    [Wired]
    internal Transform? _to;
    [Wired]
    internal Transform? _thread;

    protected override void OnLateFrame()
    {
        if (_from == null || _to == null || _thread == null) return;
        var a = _from.Position;
        var b = _to.Position;
        var d = b - a;
        var length = d.Length();
        // Points this close give no usable direction, so the thread keeps its last pose.
        if (length < 1e-4f) return;
        _thread.Position = (a + b) * 0.5f;
        _thread.Rotation = FromUp(d / length);
        var width = _thread.LocalScale.X;
        _thread.LocalScale = new Vector3(width, length, width);
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/>.</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        // Near ±y the cross product below shrinks towards zero and has no reliable axis; this
        // skips a turn of under one degree.
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For a unit direction of +x, the axis is -z and the angle 90 degrees.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
