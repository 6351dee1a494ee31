using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Whether an animal idles or runs, told to its animator through the trigger named like the state.</summary>
public sealed class AnimalStateMachine : Behaviour
{
    public enum State
    {
        Idle = 0,
        Run = 1,
    }

    public State state = State.Idle;

    [Wired]
    internal Animator? _animator;

    /// <summary>The animator trigger of each state: the state's own name.</summary>
    private static readonly string[] StateNames = Enum.GetNames<State>();

    /// <summary>Sets the trigger of <paramref name="newState"/> and keeps it; a value that is not a <see cref="State"/> changes nothing.</summary>
    public void SetState(object newState)
    {
        if (newState is not State next) return;
        _animator?.SetTrigger(StateNames[(int)next]);
        state = next;
    }
}
