using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Turns the music back on: the track of the current location starts.</summary>
public sealed class MusicOffButton : SwitchOffButton
{
    [Wired]
    internal Music? _music;

    protected override string Key => LiteralKeys.Music;

    public void MusicOn()
    {
        TurnOn();
        _music?.ActivateFarmMusic();
        _music?.ActivateCavemanMusic();
    }
}
