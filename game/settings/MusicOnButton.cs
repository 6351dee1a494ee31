/*
 * Stores the "Music" switch as off and raises the off button through the base class, then stops
 * the tracks itself, because Music reads the switch only when starting one.
 */
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Turns the music off and stops both tracks.</summary>
public sealed class MusicOnButton : SwitchOnButton
{
    [Wired]
    internal GameObject? _musicOffButton;
    [Wired]
    internal Music? _music;

    protected override string Key => LiteralKeys.Music;

    protected override GameObject? OffButton => _musicOffButton;

    public void MusicOff()
    {
        TurnOff();
        _music?.DeactivateAllMusic();
    }
}
