using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>An arrow: a shot with a trail that goes out when it sticks.</summary>
public sealed class ArcherBullet : Bullet
{
    [Wired]
    internal GameObject? _trail;

    protected override void Touch(Collider other)
    {
        if (_isStopFlyieng) return;
        base.Touch(other);
        _trail?.SetActive(false);
    }
}
