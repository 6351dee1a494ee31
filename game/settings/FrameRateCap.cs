using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>The frame rate the current session asks of the host; 0 leaves the choice to the host, <see cref="Uncapped"/> asks for no cap.</summary>
public static class FrameRateCap
{
    public const int Uncapped = -1;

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
