using Talvorin.Arenas;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// The head of a helper that hunts in an arena: the human it catches up with is crushed, counted and paid for
/// as the player's snake would crush it. On the farm (a helper of any other line) it does nothing.
/// </summary>
public sealed class SnakeHelperHunter : Behaviour
{
    [Wired]
    internal SnakeHelperMover? _mover;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_mover is not { CurrentTargetsPool: HelperTargetsPoolType.FruitTargets }) return;
        other.GetComponentInParent<HumanDieAction>()?.Die();
    }
}
