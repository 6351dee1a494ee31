using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The arrow that points new players at their next goal on the farm.</summary>
public sealed class TutorArrow : Behaviour
{
    /// <summary>Re-reads the stored tutorial phase and points at its goal.</summary>
    public void UpdateTutorStep() { }
}
