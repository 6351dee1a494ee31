using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>An armed human's state, told to the chosen body's animator as a trigger of the state's name.</summary>
public sealed class HumanStateMachine : Behaviour
{
    public enum State
    {
        Idle = 0,
        Run = 1,
        Attack = 2,
        MeleeAttack = 3,
    }

    [Wired]
    internal HumanVariantSelecter? _humanVariantSelecter;
    internal State _currentState = State.Idle;
    internal Animator? _animator;

    public State GetCurrentState => _currentState;

    protected override void OnFirstFrame()
    {
        _animator = _humanVariantSelecter?.GetVariantHuman?.GetHumanAnimator?.GetAnimator;
    }

    /// <summary>Sets the animator trigger of <paramref name="newState"/> and keeps it; nothing happens before the animator is known.</summary>
    public void SetState(object newState)
    {
        if (_animator == null || newState is not State state) return;
        _animator.SetTrigger(state.ToString());
        _currentState = state;
    }
}
