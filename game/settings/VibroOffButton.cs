/*
 * Stores 1 under the "Vibro" key, then hides its own object until VibroOnButton shows it again.
 */
using Talvorin.Persistence;

namespace Talvorin.Settings;

/// <summary>Turns vibration back on.</summary>
public sealed class VibroOffButton : SwitchOffButton
{
    protected override string Key => LiteralKeys.Vibro;

    public void VibroOn() => TurnOn();
}
