using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>One bone of a death skeleton, blown away from a point just under the skeleton's root.</summary>
public sealed class SkeletonBone : Behaviour
{
    public const float ExplosionForce = 75f;
    public const float ExplosionRadius = 5f;

    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal Transform? _parent;

    protected override void OnFirstFrame()
    {
        if (_rigidbody == null || _parent == null) return;
        _rigidbody.AddExplosionForce(ExplosionForce, _parent.Position - Vector3.UnitY, ExplosionRadius);
    }
}
