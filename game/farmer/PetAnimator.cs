using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Hands the pet's walking pace to its animator: "Speed" is how fast the agent moves, every frame.</summary>
public sealed class PetAnimator : Behaviour
{
    public const string SpeedParameter = "Speed";

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal NavAgent? _agent;

    protected override void OnFrame()
    {
        if (_animator == null || _agent == null) return;
        _animator.SetFloat(SpeedParameter, _agent.CurrentSpeed);
    }
}
