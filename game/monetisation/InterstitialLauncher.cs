using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// Counts play time down to the next interstitial and shows the countdown in its last 10 seconds; a level-up
/// brings it closer, and every watched rewarded video starts the count again.
/// </summary>
public sealed class InterstitialLauncher : Behaviour
{
    /// <summary>The countdown is shown for this many last seconds.</summary>
    public const float CountdownSeconds = 10f;

    internal float _showTime = 180f;
    internal float _levelUpShowTime = 120f;
    [Wired(Optional = true, Why = "a farm built without advertisements counts without showing any")]
    internal ADSShower? _adsShower;
    [Wired(Optional = true, Why = "a farm built without advertisements has no countdown")]
    internal Label? _timerText;
    [Wired(Optional = true, Why = "a farm built without advertisements has no countdown")]
    internal Image? _timerImage;
    [Wired(Optional = true, Why = "a farm built without advertisements has no countdown")]
    internal GameObject? _timerObject;
    internal float _currentReloadTime;
    internal bool _isTimerActivated;

    private ADSShower? _subscribed;

    /// <summary>Seconds of play since the last interstitial.</summary>
    public float ReloadTime => _currentReloadTime;

    /// <summary>The countdown's text as last shown (empty outside the last seconds).</summary>
    public string TimerText { get; private set; } = "";

    public bool IsTimerShown => _isTimerActivated;

    protected override void OnEnabled()
    {
        _subscribed = _adsShower;
        if (_subscribed != null) _subscribed.RewardedCompleted += ResetCounter;
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.RewardedCompleted -= ResetCounter;
        _subscribed = null;
    }

    protected override void OnFrame()
    {
        if (_showTime > _currentReloadTime)
        {
            _currentReloadTime += Time.DeltaTime;
        }
        else
        {
            _currentReloadTime = 0f;
            _adsShower?.ShowInterstitial();
        }
        var left = _showTime - _currentReloadTime;
        if (left < CountdownSeconds)
        {
            TimerText = string.Format(CultureInfo.InvariantCulture, "{0}", (int)left);
            if (_timerImage != null) _timerImage.FillAmount = left / CountdownSeconds;
            if (!_isTimerActivated)
            {
                _timerObject?.SetActive(true);
                _isTimerActivated = true;
            }
        }
        else
        {
            TimerText = "";
            if (_timerImage != null) _timerImage.FillAmount = 0f;
            if (_isTimerActivated)
            {
                _timerObject?.SetActive(false);
                _isTimerActivated = false;
            }
        }
        if (_timerText != null) _timerText.Text = TimerText;
    }

    /// <summary>A level-up: long enough after the last interstitial, the countdown starts at once.</summary>
    public void TryToShow()
    {
        if (_currentReloadTime >= _levelUpShowTime) _currentReloadTime = _showTime - CountdownSeconds;
    }

    /// <summary>A watched rewarded video (any id) starts the count again.</summary>
    public void ResetCounter(int id) => _currentReloadTime = 0f;
}
