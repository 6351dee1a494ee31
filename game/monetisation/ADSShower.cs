/*
 * Keeps one AdService for the scene, built on the first frame and fed by fixed steps, and stands
 * between it and the rest of the game. Callers ask for an advertisement here; if the service
 * accepts, the screen object is activated and play is held. From then on AdScreen drives the
 * countdown and calls back to close the screen. The service's callbacks return through the private
 * handlers, which update the optional status labels and raise the public events with the reward id
 * remembered from the last request.
 */
using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// The one place that talks to the advertisement service: it shows the banner, interstitials and rewarded
/// videos, and turns the service's callbacks into the game's own events. While an advertisement shows, its
/// screen covers the game and holds play.
/// </summary>
public sealed class ADSShower : Behaviour
{
    [Wired(Optional = true, Why = "the test panel's texts are optional")]
    internal Label? versionText;
    [Wired(Optional = true, Why = "the test panel's texts are optional")]
    internal Label? interstitialStatus;
    [Wired(Optional = true, Why = "the test panel's texts are optional")]
    internal Label? rewardedStatus;
    [Wired(Optional = true, Why = "the test panel's texts are optional")]
    internal Label? _bannerStatusText;
    [Wired(Optional = true, Why = "the test panel's texts are optional")]
    internal Label? appReturnButtonText;
    internal bool isAppReturnEnable;
    /// <summary>
    /// Tells a paid ending from an early close: cleared by each ShowRewarded, set on completion and
    /// read when the video closes.
    /// </summary>
    internal bool userRewardEarned;
    internal bool _isBannerOn;
    /// <summary>
    /// Set when the service reports a loaded video and cleared by every ShowRewarded call, so it
    /// follows the callbacks instead of asking the service.
    /// </summary>
    internal bool _isRewardReady;
    internal int _currentRewardedID;
    internal AdService? manager;
    internal bool bannerView;

    /// <summary>How the service behaves (the tuning's).</summary>
    internal AdSettings _settings = AdSettings.Default;

    /// <summary>The screen an advertisement is shown on, holding play while it is active.</summary>
    [Wired]
    internal GameObject? _screen;

    public event Action? RewardedShowing;
    public event Action? RewardedLoaded;
    public event Action<int>? RewardedCompleted;
    public event Action<int>? RewardedAborted;

    public bool IsRewardReady => _isRewardReady;

    /// <summary>The service, once started (the host draws what it shows from it).</summary>
    public AdService? Service => manager;

    public bool IsBannerOn => _isBannerOn;

    protected override void OnFirstFrame()
    {
        manager = new AdService(_settings);
        if (versionText != null) versionText.Text = manager.Version;
        bannerView = true;
        // Handlers are attached before Start because Start raises InterstitialLoaded at once,
        // within the call; attached later, they would miss that first "Ready".
        manager.InterstitialLoaded += OnInterstitialLoaded;
        manager.InterstitialFailed += OnInterstitialFailed;
        manager.RewardedLoaded += OnRewardedLoaded;
        manager.RewardedFailed += OnRewardedFailed;
        manager.RewardedCompleted += OnRewardedCompleted;
        manager.RewardedClosed += OnRewardedClosed;
        manager.Start();
    }

    protected override void OnDestroyed()
    {
        // The service is null if the object goes away before its first frame, and then there is
        // nothing to detach.
        if (manager == null) return;
        manager.InterstitialLoaded -= OnInterstitialLoaded;
        manager.InterstitialFailed -= OnInterstitialFailed;
        manager.RewardedLoaded -= OnRewardedLoaded;
        manager.RewardedFailed -= OnRewardedFailed;
        manager.RewardedCompleted -= OnRewardedCompleted;
        manager.RewardedClosed -= OnRewardedClosed;
    }

    /// <summary>
    /// Only the wait for the next rewarded video advances here, 8 seconds by default; the service
    /// ignores this step while an advertisement shows, whose countdown AdScreen runs.
    /// </summary>
    protected override void OnFixedStep() => manager?.Step(Time.FixedDeltaTime);

    public void ShowInterstitial()
    {
        if (manager?.Show(AdKind.Interstitial) == true) OpenScreen();
        GAInstance.Get.InterstitialShowed();
    }

    public void ShowRewarded(int rewardID)
    {
        // The flag and id are set before Show, so the callbacks of this video find its own values
        // and not those of the one before.
        userRewardEarned = false;
        _currentRewardedID = rewardID;
        if (manager?.Show(AdKind.RewardedVideo) == true) OpenScreen();
        _isRewardReady = false;
        RewardedShowing?.Invoke();
    }

    public void ShowBanner()
    {
        // Each call flips the banner, so a caller that only wants it up must check IsBannerOn
        // first, as BannerLauncher does.
        _isBannerOn = !_isBannerOn;
        if (!bannerView) return;
        manager?.SetBanner(_isBannerOn);
        if (_bannerStatusText != null) _bannerStatusText.Text = _isBannerOn ? "Enabled" : "Disabled";
    }

    public void SetBannerSize(int sizeID) => manager?.SetBannerSize(sizeID);

    public void SetBannerPosition(int positionEnum) => manager?.SetBannerPosition((BannerPosition)positionEnum);

    public void ChangeAppReturnState()
    {
        isAppReturnEnable = !isAppReturnEnable;
        if (appReturnButtonText != null) appReturnButtonText.Text = isAppReturnEnable ? "ENABLED" : "DISABLED";
        manager?.SetAppReturnAds(isAppReturnEnable);
    }

    private void OpenScreen()
    {
        if (_screen == null) return;
        _screen.SetActive(true);
        Scene?.HoldPlay(_screen);
    }

    /// <summary>Called by the screen when the advertisement on it is over.</summary>
    internal void CloseScreen() => _screen?.SetActive(false);

    private void OnInterstitialLoaded() => SetStatus(interstitialStatus, "Ready");

    private void OnInterstitialFailed(string error) => SetStatus(interstitialStatus, error);

    private void OnRewardedLoaded()
    {
        SetStatus(rewardedStatus, "Ready");
        // Set before the event, so a listener that reads IsRewardReady already sees true.
        _isRewardReady = true;
        RewardedLoaded?.Invoke();
    }

    private void OnRewardedFailed(string error) => SetStatus(rewardedStatus, error);

    private void OnRewardedCompleted()
    {
        // The service raises completed and then closed, so this flag must be set here for
        // OnRewardedClosed to stay silent. With id 3, a video watched to its end raises
        // RewardedCompleted(3) alone; closed with 6 seconds left, it raises RewardedAborted(3)
        // alone.
        userRewardEarned = true;
        SetStatus(rewardedStatus, "User reward earned");
        RewardedCompleted?.Invoke(_currentRewardedID);
        GAInstance.Get.RewardShowed();
    }

    private void OnRewardedClosed()
    {
        if (userRewardEarned) return;
        SetStatus(rewardedStatus, "User are not rewarded");
        RewardedAborted?.Invoke(_currentRewardedID);
    }

    private static void SetStatus(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
