using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Passes on the catch moment of a fisherman's fishing animation.</summary>
public sealed class FishermanAnimator : Behaviour
{
    [Wired(Optional = true, Why = "a fisherman whose clip calls Catch directly needs no animator to listen to")]
    internal Animator? _animator;

    /// <summary>Raised at each catch moment.</summary>
    public event Action? Catched;

    protected override void OnEnabled()
    {
        if (_animator != null) _animator.AnimationEvent += OnAnimationEvent;
    }

    protected override void OnDisabled()
    {
        if (_animator != null) _animator.AnimationEvent -= OnAnimationEvent;
    }

    /// <summary>The catch moment of the fishing animation.</summary>
    public void Catch() => Catched?.Invoke();

    private void OnAnimationEvent(string name)
    {
        if (name == StickmanAnimation.CatchEvent) Catch();
    }
}
