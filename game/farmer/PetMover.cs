using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Walks the pet after its wandering target on the navigation grid: every frame the agent is sent to where the
/// target stands (the agent plans again only when that has moved on). A pet left far behind (the avatars
/// switched, or it came out at the far side of the farm) is put beside its target at once.
/// </summary>
public sealed class PetMover : Behaviour
{
    [Wired]
    internal NavAgent? _agent;
    [Wired]
    internal Transform? _target;

    /// <summary>How far from its target the pet may be before it is put back beside it.</summary>
    internal float _catchUpDistance = 60f;

    protected override void OnEnabled() => CatchUp();

    protected override void OnFrame()
    {
        if (_agent == null || _target == null) return;
        CatchUp();
        _agent.SetDestination(_target.Position);
    }

    private void CatchUp()
    {
        if (_agent == null || _target == null) return;
        var away = _target.Position - _agent.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > _catchUpDistance * _catchUpDistance) _agent.Warp(_target.Position with { Y = _agent.Transform.Position.Y });
    }
}
