using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>A crushed human's body: it bursts up and away, and a floating coin over its head shows what it paid.</summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>How far above the body the coin label appears: just over a human's head, well under the camera.</summary>
    public const float CoinHeight = 3.5f;
    public const float ExplosionForce = 15000f;
    public const float ExplosionRadius = 10f;
    public const float Scatter = 2.51f;

    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal GameObject? _coinCanvas;

    protected override void OnFirstFrame()
    {
        var at = Transform.Position;
        if (_coinCanvas != null) Instantiate(_coinCanvas, at + Vector3.UnitY * CoinHeight, Quaternion.Identity);
        var r1 = Random.Range(-Scatter, Scatter);
        var r2 = Random.Range(-Scatter, Scatter);
        _rigidbody?.AddExplosionForce(ExplosionForce, at - Vector3.UnitY + r1 * Vector3.UnitX + r2 * Vector3.UnitZ, ExplosionRadius);
    }
}
