using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that leads the player to where a missing resource is earned.</summary>
public sealed class ArrowMustGoToTarget : Behaviour
{
    /// <summary>Where the arrow points now; none when hidden.</summary>
    public Target? Current { get; private set; }

    public void SetTarget(Target? target) => Current = target;
}
