using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// The world pose of one transform, worked out again only when the transform or one of its parents has been
/// moved, turned, scaled or re-parented since the last look. A world pose depends on nothing but the local
/// poses up the chain, so a chain that reads the same gives exactly the same pose: comparing them is all a
/// fence, a wall or an animal at rest costs the bridge in a step.
/// </summary>
internal sealed class PoseWatch
{
    private struct Link
    {
        public Transform Transform;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    private Link[] _chain = new Link[4];
    private int _depth = -1;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>Brings the pose up to date with <paramref name="t"/>; true when it had to be worked out anew.</summary>
    public bool Refresh(Transform t)
    {
        if (Unchanged(t)) return false;
        Save(t);
        JitterBridge.WorldPose(t, out Position, out Rotation, out Scale);
        return true;
    }

    /// <summary>Forgets what was seen, so that the next look works the pose out again.</summary>
    public void Forget() => _depth = -1;

    private bool Unchanged(Transform t)
    {
        var i = 0;
        for (var x = t; x != null; x = x.Parent, i++)
        {
            if (i >= _depth) return false;
            ref var link = ref _chain[i];
            if (link.Transform != x || link.Position != x.LocalPosition || link.Rotation != x.LocalRotation || link.Scale != x.LocalScale) return false;
        }
        return i == _depth;
    }

    private void Save(Transform t)
    {
        var i = 0;
        for (var x = t; x != null; x = x.Parent, i++)
        {
            if (i == _chain.Length) Array.Resize(ref _chain, _chain.Length * 2);
            _chain[i] = new Link { Transform = x, Position = x.LocalPosition, Rotation = x.LocalRotation, Scale = x.LocalScale };
        }
        Array.Clear(_chain, i, _chain.Length - i); // holds no transform it no longer hangs under
        _depth = i;
    }
}
