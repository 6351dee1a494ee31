namespace Talvorin.World.Guidance;

/// <summary>Whether a new game runs the farm's tutorial chain (it does, where the file has no "tutorial" section).</summary>
public sealed record TutorialTuning(bool Enabled)
{
    public static readonly TutorialTuning Default = new(true);
}
