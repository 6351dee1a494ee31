using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>The background music: the farm tune at home, the caveman drums in the arenas, while the "Music" switch is on.</summary>
public sealed class Music : Behaviour
{
    [Wired]
    internal AudioSource? _farmMusic;
    [Wired]
    internal AudioSource? _cavemanMusic;

    private static int Location => StoredRanges.CurrentLocation();

    public void ActivateFarmMusic()
    {
        if (Location == 0 && Switches.IsOn(LiteralKeys.Music)) _farmMusic?.Play();
    }

    public void ActivateCavemanMusic()
    {
        if (Location > 0 && Switches.IsOn(LiteralKeys.Music)) _cavemanMusic?.Play();
    }

    public void DeactivateAllMusic()
    {
        _farmMusic?.Stop();
        _cavemanMusic?.Stop();
    }

    protected override void OnEnabled()
    {
        ActivateFarmMusic();
        ActivateCavemanMusic();
    }
}
