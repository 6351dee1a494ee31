/*
 * Steers an arena human by physics velocity, deciding afresh each fixed step whether a snake head
 * is near. OnFixedStep measures the distances and hands over to RunAway or Stay, which set the
 * body's motion and the animation state. The player's head must be set before anything happens;
 * the helper's is optional and skipped once destroyed.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Markets;
using Talvorin.Snake;

namespace Talvorin.Arenas;

/// <summary>An unarmed arena human: it runs from the player's head (or a helper's) within 15 units and stands otherwise.</summary>
public sealed class ArenaHumanMover : Behaviour
{
    /// <summary>
    /// Compared with squared distances, so no square root is needed: 15 * 15 = 225, and exactly 15
    /// units away does not count as near.
    /// </summary>
    public const float FleeDistanceSquared = 225f;
    public const float TurnFactor = 0.15f;

    [Wired]
    internal ArenaHumansStateMachine? _arenaHumansStateMachine;
    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal SnakeHead? _snakeHead;
    internal float _speedRun = 7.5f;
    [Wired(Optional = true, Why = "set only while a helper snake hunts in the arena")]
    internal SnakeHelperMover? _snakeHelperHead;

    public void SetSnakeHead(SnakeHead head) => _snakeHead = head;

    public void SetSnakeHelperHead(SnakeHelperMover head) => _snakeHelperHead = head;

    protected override void OnFirstFrame()
    {
        Transform.Rotation = MathUtil.Euler(0, Random.Range(0, 360), 0);
    }

    protected override void OnFixedStep()
    {
        // RunAway dereferences the head unchecked and relies on this return.
        if (_snakeHead == null) return;
        var here = Transform.Position;
        var near = Vector3.DistanceSquared(_snakeHead.Transform.Position, here) < FleeDistanceSquared
            || (_snakeHelperHead != null && !_snakeHelperHead.IsDestroyed
                && Vector3.DistanceSquared(_snakeHelperHead.Transform.Position, here) < FleeDistanceSquared);
        if (near) RunAway();
        else Stay();
    }

    private void RunAway()
    {
        // SetState fires the animators' triggers on every call, so it is called only when the
        // state changes.
        if (_arenaHumansStateMachine != null && _arenaHumansStateMachine.CurrentState != ArenaHumansStateMachine.State.Run)
        {
            _arenaHumansStateMachine.SetState(ArenaHumansStateMachine.State.Run);
        }
        var away = MathUtil.Flat(Transform.Position - _snakeHead!.Transform.Position);
        // Turns by a 0.15 blend per step rather than at once; a near-zero offset gives no
        // direction, so the old facing stays.
        if (away.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(away), TurnFactor);
        if (_rigidbody == null) return;
        // The run sets only the ground speed: a lift by the snake's body keeps its vertical speed.
        var run = Transform.Forward * _speedRun;
        _rigidbody.Velocity = new Vector3(run.X, _rigidbody.Velocity.Y, run.Z);
    }

    private void Stay()
    {
        if (_arenaHumansStateMachine != null && _arenaHumansStateMachine.CurrentState != ArenaHumansStateMachine.State.Idle)
        {
            _arenaHumansStateMachine.SetState(ArenaHumansStateMachine.State.Idle);
        }
        if (_rigidbody == null) return;
        // Slows gradually: after 14 steps about half the speed is left.
        _rigidbody.Velocity /= 1.05f;
        _rigidbody.AngularVelocity /= 1.05f;
    }
}
