using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// The screen an advertisement plays on: it covers the game and holds play, says "Advertisement" with the
/// seconds left, and has a close button (Esc closes too): a rewarded video closed early pays nothing, an
/// interstitial's button works once its countdown is over. It runs the advertisement while play waits.
/// </summary>
public sealed class AdScreen : Behaviour
{
    [Wired]
    internal ADSShower? _shower;
    [Wired]
    internal Label? _title;
    [Wired]
    internal Label? _countdown;
    [Wired]
    internal Button? _closeButton;

    protected override void OnFirstFrame()
    {
        if (_closeButton != null) _closeButton.Clicked += Close;
    }

    protected override void OnFixedStep()
    {
        var service = _shower?.Service;
        if (service?.Showing == null)
        {
            _shower?.CloseScreen();
            return;
        }
        if (Input.WasPressed(GameKey.Escape)) Close();
        service.StepShowing(Time.FixedDeltaTime);
        if (service.Showing is not { } kind)
        {
            _shower?.CloseScreen();
            return;
        }
        var left = (int)MathF.Ceiling(service.SecondsLeft);
        if (_title != null) _title.Text = kind == AdKind.RewardedVideo ? "Advertisement: reward in" : "Advertisement";
        if (_countdown != null) _countdown.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        if (_closeButton != null)
        {
            _closeButton.Interactable = service.CanClose;
            _closeButton.Text = kind == AdKind.RewardedVideo && left > 0 ? "Close (no reward)" : service.CanClose ? "Close" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close()
    {
        if (_shower?.Service is not { } service) return;
        service.Close();
        if (service.Showing == null) _shower.CloseScreen();
    }
}
