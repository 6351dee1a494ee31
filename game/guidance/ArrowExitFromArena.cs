using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that points at the way out of an arena.</summary>
public sealed class ArrowExitFromArena : Behaviour
{
    internal GameObject? _goal;

    /// <summary>The exit the arrow points at; none on the farm.</summary>
    public GameObject? Goal => _goal;
}
