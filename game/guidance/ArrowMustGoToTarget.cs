using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The arrow that leads the player to where a missing resource is earned: a pad the player cannot afford
/// points it, and it goes away when the player reaches that place.
/// </summary>
public sealed class ArrowMustGoToTarget : RidingArrow
{
    [Wired]
    internal GameObject? _arrow;
    internal Target? _target;

    /// <summary>Where the arrow points now; none when hidden.</summary>
    public Target? Current => _target;

    /// <summary>Where the arrow leads; none before a pad gives it a place.</summary>
    public Target? Target => _target;

    /// <summary>Whether the arrow is shown.</summary>
    public bool IsShown => _arrow is { ActiveInHierarchy: true };

    public void SetTarget(Target? target)
    {
        _target = target;
        _arrow?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_target != null && other.GameObject == _target.GameObject) _arrow?.SetActive(false);
    }

    protected override Vector3? GoalPosition => _target?.Transform.Position;
}
