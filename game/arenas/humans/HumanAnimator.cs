using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>On each body model: passes the attack clip's effect moment on to the human's attack.</summary>
public sealed class HumanAnimator : Behaviour
{
    public const string AttackEffectEvent = "AttackEffect";

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal HumanAttack? _humanAttack;

    public Animator? GetAnimator => _animator;

    protected override void OnEnabled()
    {
        if (_animator != null) _animator.AnimationEvent += OnAnimationEvent;
    }

    protected override void OnDisabled()
    {
        if (_animator != null) _animator.AnimationEvent -= OnAnimationEvent;
    }

    private void OnAnimationEvent(string name)
    {
        if (name == AttackEffectEvent) AttackEffect();
    }

    /// <summary>The attack animation's effect moment.</summary>
    public void AttackEffect() => _humanAttack?.AttackEffect();
}
