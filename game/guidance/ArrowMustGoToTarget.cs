using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that leads the player to where a missing resource is earned.</summary>
public sealed class ArrowMustGoToTarget : Behaviour
{
    internal Target? _target;

    /// <summary>Where the arrow points now; none when hidden.</summary>
    public Target? Current => _target;

    /// <summary>Where the arrow leads; none before a pad gives it a place.</summary>
    public Target? Target => _target;

    public void SetTarget(Target? target) => _target = target;
}
