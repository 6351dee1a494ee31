using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Caps the frame rate at 60 from the first frame.</summary>
public sealed class FPSLock : Behaviour
{
    public const int FrameRate = 60;

    protected override void OnFirstFrame() => FrameRateCap.TargetFrameRate = FrameRate;
}
