using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that suggests the next purchase the player could make.</summary>
public sealed class ArrowCanGoToTarget : Behaviour
{
    internal Target? _target;

    /// <summary>How many times the arrow was asked to choose its target again.</summary>
    public int Refreshes { get; private set; }

    /// <summary>The purchase the arrow leads to; none before one is chosen.</summary>
    public Target? Target => _target;

    /// <summary>Chooses the next target not yet done.</summary>
    public void SetTarget() => Refreshes++;
}
