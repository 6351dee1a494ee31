using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>One body model of a human: its animation forwarding and, for ranged humans, the missile in its hand.</summary>
public class VariantHuman : Behaviour
{
    internal Transform? _bullet;
    internal HumanAnimator? _humanAnimator;

    public Transform? GetBullet => _bullet;

    public HumanAnimator? GetHumanAnimator => _humanAnimator;
}
