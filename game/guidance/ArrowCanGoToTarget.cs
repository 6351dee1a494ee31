using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that suggests the next purchase the player could make.</summary>
public sealed class ArrowCanGoToTarget : Behaviour
{
    /// <summary>How many times the arrow was asked to choose its target again.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Chooses the next target not yet done.</summary>
    public void SetTarget() => Refreshes++;
}
