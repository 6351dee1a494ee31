/*
 * Follows the portal's Activated event from creation to destruction, so disabling this component
 * does not stop the burst. Both hooks skip an unset portal.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Unlocking;

/// <summary>Bursts confetti where a portal's opening is shown, with a fanfare, each time the portal activates.</summary>
public sealed class PortalConfetti : Behaviour
{
    [Wired]
    internal CirclePortal? _portal;
    [Wired]
    internal GameObject? _confetti;
    [Wired]
    internal Transform? _at;
    [Wired(Optional = true, Why = "a level-up burst is silent: the level-up plays its own sound")]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    internal bool _upgrade;

    protected override void OnCreated()
    {
        if (_portal != null) _portal.Activated += Burst;
    }

    protected override void OnDestroyed()
    {
        if (_portal != null) _portal.Activated -= Burst;
    }

    private void Burst()
    {
        if (_upgrade) _sounds?.UpgradeSound();
        else _sounds?.BuySound();
        _vibration?.Vibrate();
        // Sound and vibration have already run here, so a missing confetti template costs only the
        // visual.
        if (_confetti == null) return;
        // Without a marker, the burst appears at this object's own position.
        var at = (_at ?? Transform).Position;
        Instantiate(_confetti, at, Quaternion.Identity);
    }
}
