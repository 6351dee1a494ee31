using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>A fleeing human's state, told to all its animators at once.</summary>
public sealed class ArenaHumansStateMachine : Behaviour
{
    public enum State
    {
        Idle = 0,
        Run = 1,
    }

    internal State state = State.Idle;
    [Wired]
    internal Animator[] _animator = [];

    public State CurrentState => state;

    public void SetState(State newState)
    {
        state = newState;
        foreach (var animator in _animator) animator.SetTrigger(newState.ToString());
    }
}
