using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The ordered guidance targets of the scene, shared by the arrows and the purchase pads.</summary>
public sealed class TargetList : Behaviour
{
    [Wired]
    internal List<Target> _target = new();

    public List<Target> Target => _target;
}
