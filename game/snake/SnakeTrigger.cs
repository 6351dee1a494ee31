using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Where two snakes touch, each leaves a short-lived marker.</summary>
public sealed class SnakeTrigger : Behaviour
{
    [Wired]
    internal GameObject? _dieTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dieTrigger == null || other.GetComponent<SnakeTrigger>() == null) return;
        Instantiate(_dieTrigger, Transform.Position, Quaternion.Identity);
    }
}
