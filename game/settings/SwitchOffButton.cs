using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>The "off" button of a switch pair, lying over the "on" button: tapping it turns the switch on and hides this button.</summary>
public abstract class SwitchOffButton : Behaviour
{
    /// <summary>The switch's key in the store.</summary>
    protected abstract string Key { get; }

    protected void TurnOn()
    {
        Switches.Set(Key, true);
        GameObject.SetActive(false);
    }
}
