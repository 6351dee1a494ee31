namespace Talvorin.Settings;

/// <summary>The frame rate the game asks of the host; 0 leaves the choice to the host.</summary>
public static class FrameRateCap
{
    public static int TargetFrameRate { get; set; }
}
