using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Turns sound effects off. Effects already playing finish.</summary>
public sealed class SoundOnButton : SwitchOnButton
{
    [Wired]
    internal GameObject? _soundOffButton;

    protected override string Key => LiteralKeys.Sound;

    protected override GameObject? OffButton => _soundOffButton;

    public void SoundOff() => TurnOff();
}
