using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>The frame rate the current session asks of the host; 0 leaves the choice to the host.</summary>
public static class FrameRateCap
{
    public static int TargetFrameRate
    {
        get => SessionServices.Current.Find<Cap>()?.Rate ?? 0;
        set => SessionServices.Current.Get(static () => new Cap()).Rate = value;
    }

    private sealed class Cap
    {
        public int Rate;
    }
}
