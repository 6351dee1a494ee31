namespace Talvorin.Monetisation;

/// <summary>How our own advertisements behave: load and watch times, and the service's version text.</summary>
public sealed record AdSettings(float RewardedLoadSeconds, float RewardedSeconds, float InterstitialSeconds, string Version)
{
    public static readonly AdSettings Default = new(8f, 15f, 5f, "Talvorin Ads 1.0");
}

/// <summary>Where the banner stands on the screen.</summary>
public enum BannerPosition
{
    Bottom = 0,
    Top = 1,
}

/// <summary>
/// The game's own advertisement service, in place of an ad network: a rewarded video is ready a load delay after
/// the service starts and after each one shown; an interstitial is always ready. Showing one runs its countdown
/// by the game's steps (so a recording plays it the same); a rewarded video watched to the end completes and
/// then closes, one closed early only closes; an interstitial may be closed once its countdown is over. It
/// raises the callbacks of a mediation service in their order.
/// </summary>
public sealed class AdService
{
    private readonly AdSettings _settings;
    private float _rewardedLoad;

    public AdService(AdSettings settings)
    {
        _settings = settings;
        _rewardedLoad = settings.RewardedLoadSeconds;
    }

    public string Version => _settings.Version;

    public bool RewardedReady { get; private set; }

    /// <summary>The advertisement on the screen now, if any.</summary>
    public AdKind? Showing { get; private set; }

    /// <summary>Seconds left of the advertisement on the screen.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>How long the advertisement on the screen runs in all.</summary>
    public float SecondsInAll { get; private set; }

    /// <summary>Whether closing it now ends it as the player meant: a rewarded video closes early any time; an interstitial once its countdown is over.</summary>
    public bool CanClose => Showing == AdKind.RewardedVideo || (Showing == AdKind.Interstitial && SecondsLeft <= 0f);

    public bool BannerShown { get; private set; }

    public int BannerSize { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public bool AppReturnAds { get; private set; }

    public event Action? InterstitialLoaded;
    /// <summary>Never raised by our own service, whose interstitial is always ready; part of what the game hears from one.</summary>
    public event Action<string>? InterstitialFailed
    {
        add { }
        remove { }
    }

    public event Action? RewardedLoaded;
    public event Action<string>? RewardedFailed;
    public event Action? RewardedCompleted;
    public event Action? RewardedClosed;

    /// <summary>Starts the service: the interstitial is ready at once, the rewarded video after its load delay.</summary>
    public void Start() => InterstitialLoaded?.Invoke();

    /// <summary>Loading runs on between advertisements.</summary>
    public void Step(float seconds)
    {
        if (RewardedReady || Showing != null) return;
        _rewardedLoad -= seconds;
        if (_rewardedLoad > 0f) return;
        RewardedReady = true;
        RewardedLoaded?.Invoke();
    }

    /// <summary>Puts an advertisement of <paramref name="kind"/> on the screen; a rewarded video that is not ready, or any while one shows, fails to show.</summary>
    public bool Show(AdKind kind)
    {
        if (Showing != null) return false;
        if (kind == AdKind.RewardedVideo)
        {
            if (!RewardedReady)
            {
                RewardedFailed?.Invoke("No rewarded video is ready");
                return false;
            }
            RewardedReady = false;
        }
        Showing = kind;
        SecondsInAll = SecondsLeft = kind == AdKind.RewardedVideo ? _settings.RewardedSeconds : _settings.InterstitialSeconds;
        return true;
    }

    /// <summary>The advertisement on the screen runs on; a rewarded video that reaches its end completes and closes.</summary>
    public void StepShowing(float seconds)
    {
        if (Showing == null) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - seconds);
        if (Showing == AdKind.RewardedVideo && SecondsLeft <= 0f) End(completed: true);
    }

    /// <summary>The player closes the advertisement: a rewarded video before its end is not paid; an interstitial before its countdown is over stays.</summary>
    public void Close()
    {
        if (!CanClose) return;
        End(completed: Showing == AdKind.RewardedVideo && SecondsLeft <= 0f);
    }

    private void End(bool completed)
    {
        var kind = Showing;
        Showing = null;
        SecondsLeft = 0f;
        if (kind != AdKind.RewardedVideo)
        {
            InterstitialLoaded?.Invoke();
            return;
        }
        _rewardedLoad = _settings.RewardedLoadSeconds;
        if (completed) RewardedCompleted?.Invoke();
        RewardedClosed?.Invoke();
    }

    public void SetBanner(bool shown) => BannerShown = shown;

    public void SetBannerSize(int size) => BannerSize = size;

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void SetAppReturnAds(bool enabled) => AppReturnAds = enabled;
}
