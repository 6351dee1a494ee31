using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// The world pose of one transform, worked out again only when the transform or one of its parents has been
/// moved, turned, scaled or re-parented since the last look. A world pose depends on nothing but the local
/// poses up the chain, so a chain unchanged since gives exactly the same pose: reading the transform's world
/// stamp is all a fence, a wall or an animal at rest costs the bridge in a step.
/// </summary>
internal sealed class PoseWatch
{
    private Transform? _seen;
    private int _stamp;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>Brings the pose up to date with <paramref name="t"/>; true when it had to be worked out anew.</summary>
    public bool Refresh(Transform t)
    {
        // The world stamp changes whenever a local pose up the chain, or the chain itself, has changed since it was
        // last read: one number instead of every parent's pose, which fetched each parent of each fence every step.
        var stamp = t.WorldStamp;
        if (ReferenceEquals(_seen, t) && stamp == _stamp) return false;
        _seen = t;
        _stamp = stamp;
        JitterBridge.WorldPose(t, out Position, out Rotation, out Scale);
        return true;
    }

    /// <summary>Forgets what was seen, so that the next look works the pose out again.</summary>
    public void Forget() => _seen = null;
}
