using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>One body model of a human: its animation forwarding and, for ranged humans, the missile in its hand.</summary>
public class VariantHuman : Behaviour
{
    [Wired(Optional = true, Why = "only a ranged human's body holds a missile in its hand")]
    internal Transform? _bullet;
    [Wired]
    internal HumanAnimator? _humanAnimator;

    public Transform? GetBullet => _bullet;

    public HumanAnimator? GetHumanAnimator => _humanAnimator;
}
