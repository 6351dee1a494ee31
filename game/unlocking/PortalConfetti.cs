using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>Bursts confetti where a portal's opening is shown, each time the portal activates.</summary>
public sealed class PortalConfetti : Behaviour
{
    internal CirclePortal? _portal;
    internal GameObject? _confetti;
    internal Transform? _at;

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
        if (_confetti == null) return;
        var at = (_at ?? Transform).Position;
        Instantiate(_confetti, at, Quaternion.Identity);
    }
}
