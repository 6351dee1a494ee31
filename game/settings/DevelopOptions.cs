using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The hidden developer menu. Five quick taps on a hidden spot of the HUD open it (each tap within about a
/// second of the one before; a longer pause starts the count again), and five more close it; five quick presses
/// of the developer key do the same and put the keyboard focus on the menu. On it a tester wipes all progress
/// (after a question), shows a frame-rate panel and an advertisement test panel, picks an amount and grants
/// resources with the debug buttons. Nothing of the menu is stored.
/// </summary>
public sealed class DevelopOptions : Behaviour
{
    /// <summary>How often the frame-rate panel counts again, in seconds.</summary>
    public const float FpsSampleSeconds = 0.5f;

    [Wired]
    internal GameObject? _developMenu;
    [Wired]
    internal GameObject? _FPSMenu;
    [Wired]
    internal GameObject? _AdsMenu;
    /// <summary>The frame-rate panel's switch on the menu: it says ON or OFF.</summary>
    [Wired]
    internal Button? _FPSToggle;
    [Wired(Optional = true, Why = "the ads panel's switch may be left off the menu; the panel still opens by call")]
    internal Button? _adsToggle;
    [Wired]
    internal Label? _addedResourcesCountText;
    [Wired]
    internal Label? _fpsText;
    [Wired]
    internal GameObject? _clearConfirmation;
    [Wired]
    internal PrefsChanger? _prefsChanger;

    internal int _currentClickCount;
    internal float _reClickTime = 1f;
    internal float _currentClickTime;
    internal bool _isOpen;
    internal bool _fpsIsOpen;
    internal int _currentResourcesCount = 100;

    private float _fpsSeconds;
    private int _fpsFrames;

    public bool IsOpen => _isOpen;

    public bool IsFpsShown => _fpsIsOpen;

    public int ResourcesCount => _currentResourcesCount;

    protected override void OnFirstFrame() => ShowCount();

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (_currentClickTime <= _reClickTime) _currentClickTime += dt;
        else _currentClickCount = 0;
        if (Input.WasPressed(GameKey.Developer)) Tap(byKeys: true);
        if (_fpsIsOpen) CountFrames(dt);
    }

    /// <summary>A tap on the hidden spot.</summary>
    public void TryOpenDevelopMode() => Tap(byKeys: false);

    private void Tap(bool byKeys)
    {
        if (_currentClickCount > 3)
        {
            _currentClickCount = 0;
            _isOpen = !_isOpen;
            _developMenu?.SetActive(_isOpen);
            if (!_isOpen) _clearConfirmation?.SetActive(false);
            if (byKeys && _isOpen && _developMenu != null && Scene != null) UiFocus.Of(Scene).FocusFirstIn(_developMenu);
            return;
        }
        _currentClickTime = 0f;
        _currentClickCount++;
    }

    public void CloseDevelopMode()
    {
        _isOpen = false;
        _clearConfirmation?.SetActive(false);
        _developMenu?.SetActive(false);
    }

    /// <summary>Asks whether to wipe all progress.</summary>
    public void AskClearSaves() => _clearConfirmation?.SetActive(true);

    public void CancelClearSaves() => _clearConfirmation?.SetActive(false);

    /// <summary>The wipe, once asked and answered: all progress is set aside and a new game loads.</summary>
    public void ClearSaves()
    {
        _clearConfirmation?.SetActive(false);
        _prefsChanger?.ResetValues();
        Log.Info("Saves Cleared");
    }

    public void SwitchFPS()
    {
        _fpsIsOpen = !_fpsIsOpen;
        _FPSMenu?.SetActive(_fpsIsOpen);
        ShowSwitch(_FPSToggle, "FPS", _fpsIsOpen);
        _fpsSeconds = 0f;
        _fpsFrames = 0;
    }

    public void SwitchAdsMenu(bool isOn)
    {
        _AdsMenu?.SetActive(isOn);
        ShowSwitch(_adsToggle, "Ads", isOn);
    }

    /// <summary>The ads panel's switch turned over.</summary>
    public void SwitchAdsMenu() => SwitchAdsMenu(_AdsMenu is not { ActiveSelf: true });

    public void AddResourceCount()
    {
        _currentResourcesCount += _currentResourcesCount switch
        {
            < 100 => 10,
            < 1000 => 100,
            _ => 1000,
        };
        ShowCount();
    }

    public void RemoveResourceCount()
    {
        _currentResourcesCount -= _currentResourcesCount switch
        {
            <= 100 => 10,
            <= 1000 => 100,
            _ => 1000,
        };
        ShowCount();
    }

    private void ShowCount()
    {
        if (_addedResourcesCountText != null) _addedResourcesCountText.Text = _currentResourcesCount.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowSwitch(Button? button, string caption, bool on)
    {
        if (button == null) return;
        button.Text = caption + (on ? ": ON" : ": OFF");
        button.Color = on ? OptionToggle.OnColor : OptionToggle.OffColor;
    }

    private void CountFrames(float dt)
    {
        _fpsSeconds += dt;
        _fpsFrames++;
        if (_fpsSeconds < FpsSampleSeconds || _fpsText == null) return;
        var fps = _fpsFrames / _fpsSeconds;
        _fpsText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} FPS  {1:0.0} ms", fps, 1000f / fps);
        _fpsSeconds = 0f;
        _fpsFrames = 0;
    }
}
