using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// Puts the advertisement banner up once the new player's tutorial is behind them: at every load with the last
/// step done, and the moment it is done. The banner stays out of the way while the tutorial teaches.
/// </summary>
public sealed class BannerLauncher : Behaviour
{
    [Wired]
    internal ADSShower? _adsShower;

    /// <summary>The tutorial's last step, whose stored mark turns the banner on.</summary>
    internal int _lastTutorialStep;

    private bool _wanted;

    public bool Wanted => _wanted;

    protected override void OnEnabled() => Check();

    /// <summary>Reads the tutorial's last mark again; done, the banner goes up.</summary>
    public void Check() => _wanted = StoredRanges.TutorMark(_lastTutorialStep) == StoredRanges.TutorStepDone;

    protected override void OnFrame()
    {
        // The shower builds its service on its first frame; the banner goes up as soon as it can.
        if (_wanted && _adsShower is { IsBannerOn: false }) _adsShower.ShowBanner();
    }
}
