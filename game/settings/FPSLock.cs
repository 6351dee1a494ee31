using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Caps the frame rate from the first frame: at 60, or at the player's own frame cap.</summary>
public sealed class FPSLock : Behaviour
{
    public const int FrameRate = 60;

    protected override void OnFirstFrame() => FrameRateCap.TargetFrameRate = PlayerOptions.FrameRate;
}
