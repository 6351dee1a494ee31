using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Farms;

/// <summary>
/// Keeps an animal out of the snake's way: while a head is within <see cref="FleeDistance"/> units the
/// animal turns away from it and runs; otherwise it idles and its rigid body brakes to a stop.
/// </summary>
public sealed class AnimalMover : Behaviour
{
    public const float FleeDistance = 15f;
    public const float TurnFactor = 0.15f;
    public const float Braking = 1.05f;

    [Wired]
    internal AnimalStateMachine? _animalStateMachine;
    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal SnakeHead? _snakeHead;
    internal float _speedRun = 7.5f;
    internal bool _canMove = true;

    public bool CanMove => _canMove;

    public void SetSnakeHead(SnakeHead snakeHead) => _snakeHead = snakeHead;

    /// <summary>The animal has been caught: physics lets go of it and it never runs again.</summary>
    public void StopMove()
    {
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        _canMove = false;
    }

    protected override void OnFirstFrame() => Transform.Rotation = MathUtil.Euler(0f, Random.Range(0, 360), 0f);

    protected override void OnFixedStep()
    {
        if (_canMove && _snakeHead != null && _snakeHead.IsActiveAndEnabled && IsNear(_snakeHead.Transform.Position)) RunAwayFrom(_snakeHead.Transform.Position);
        else Stay();
    }

    private bool IsNear(Vector3 head) => Vector3.DistanceSquared(head, Transform.Position) < FleeDistance * FleeDistance;

    private void RunAwayFrom(Vector3 head)
    {
        SwitchTo(AnimalStateMachine.State.Run);
        var away = MathUtil.Flat(Transform.Position - head);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(away, Vector3.UnitY), TurnFactor);
        if (_rigidbody != null) _rigidbody.Velocity = Transform.Forward * _speedRun;
    }

    private void Stay()
    {
        SwitchTo(AnimalStateMachine.State.Idle);
        if (_rigidbody == null) return;
        _rigidbody.Velocity /= Braking;
        _rigidbody.AngularVelocity /= Braking;
    }

    private void SwitchTo(AnimalStateMachine.State state)
    {
        if (_animalStateMachine != null && _animalStateMachine.state != state) _animalStateMachine.SetState(state);
    }
}
