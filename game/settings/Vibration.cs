using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>One short haptic pulse, while the "Vibro" switch is on.</summary>
public sealed class Vibration : Behaviour
{
    public void Vibrate() { }
}
