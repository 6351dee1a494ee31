using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The "on" button of a switch pair: tapping it turns the switch off and shows the "off" button, which lies
/// over it. When enabled it shows the "off" button if the switch is off.
/// </summary>
public abstract class SwitchOnButton : Behaviour
{
    /// <summary>The switch's key in the store.</summary>
    protected abstract string Key { get; }

    protected abstract GameObject? OffButton { get; }

    protected override void OnEnabled()
    {
        if (Switches.IsOff(Key)) OffButton?.SetActive(true);
    }

    protected void TurnOff()
    {
        Switches.Set(Key, false);
        OffButton?.SetActive(true);
    }
}
