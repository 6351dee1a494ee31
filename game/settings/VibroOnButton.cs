/*
 * Supplies the key and the covering button that SwitchOnButton works with, on a tap and when
 * enabled with vibration stored off.
 */
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Turns vibration off.</summary>
public sealed class VibroOnButton : SwitchOnButton
{
    [Wired]
    internal GameObject? _vibroOffButton;

    protected override string Key => LiteralKeys.Vibro;

    protected override GameObject? OffButton => _vibroOffButton;

    public void VibroOff() => TurnOff();
}
