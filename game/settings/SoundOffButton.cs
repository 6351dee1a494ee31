using Talvorin.Persistence;

namespace Talvorin.Settings;

/// <summary>Turns sound effects back on.</summary>
public sealed class SoundOffButton : SwitchOffButton
{
    protected override string Key => LiteralKeys.Sound;

    public void SoundOn() => TurnOn();
}
