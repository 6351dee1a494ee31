/*
 * Steers an armed human by writing its rotation and rigidbody velocity directly, one step per
 * call. RunAway, RunToTarget and RunToRandomPoint all end in Run, which sets the Run state, turns
 * a little and drives the body forward, while Stay brakes it. Init supplies the snake, state
 * machine and point pool, and has to precede the first frame for a wander point to be drawn there.
 * Wandering state lives in _randomPoint, _isMoveRandomPoint and _timeRunToRandomPoint.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>Moves an armed human: runs from or to a target, brakes to a stand, wanders between the arena's points.</summary>
public class HumanMover : Behaviour
{
    public const float TurnFactor = 0.3f;
    /// <summary>
    /// Compared with a squared distance, so arrival is about 3.9 units from the point, height
    /// included.
    /// </summary>
    public const float ArrivedDistanceSquared = 15f;
    public const float WanderGiveUpSeconds = 5f;

    [Wired]
    internal Rigidbody? _rigidbody;
    internal float _escapeDistance;
    internal float _speedRun = 7.5f;
    internal GameObject? _snake;
    internal HumanStateMachine? _humanStateMachine;
    internal HumanMovePointPool? _humanMovePointPool;
    internal Transform? _randomPoint;
    internal bool _isMoveRandomPoint = true;
    internal float _timeRunToRandomPoint;

    /// <summary>Squared distance to the snake's head below which the human flees.</summary>
    public float GetEscapeDistance => _escapeDistance;

    public bool GetIsMoveRandomPoint => _isMoveRandomPoint;

    public Transform? RandomPoint => _randomPoint;

    public virtual void Init(GameObject? snake, HumanStateMachine? humanStateMachine, HumanMovePointPool? humanMovePointPool)
    {
        _snake = snake;
        _humanStateMachine = humanStateMachine;
        _humanMovePointPool = humanMovePointPool;
    }

    protected override void OnFirstFrame()
    {
        Transform.Rotation = MathUtil.Euler(0, Random.Range(0, 360), 0);
        SetRandomPoint();
    }

    public void SetRandomPoint()
    {
        _randomPoint = _humanMovePointPool?.GetPoint();
        _isMoveRandomPoint = true;
    }

    public void RunAway()
    {
        if (_snake != null) Run(_snake.Transform, false);
    }

    public virtual void RunToTarget()
    {
        if (_snake != null) Run(_snake.Transform, true);
    }

    public void Stay()
    {
        // SetState leaves the state unchanged until the animator is known, so this check retries
        // on later calls and then stops setting the trigger again.
        if (_humanStateMachine != null && _humanStateMachine.GetCurrentState != HumanStateMachine.State.Idle) _humanStateMachine.SetState(HumanStateMachine.State.Idle);
        if (_rigidbody == null) return;
        // The braking is per call, not per second: about 14 calls halve the speed.
        _rigidbody.Velocity /= 1.05f;
        _rigidbody.AngularVelocity /= 1.05f;
    }

    public void RunToRandomPoint()
    {
        _timeRunToRandomPoint += Time.DeltaTime;
        if (_randomPoint == null) SetRandomPoint();
        if (_randomPoint == null) return;
        // The time limit lets go of a point that can't be reached. Clearing the point and flag
        // ends this leg; the next call draws a new point and raises the flag again.
        if (Vector3.DistanceSquared(_randomPoint.Position, Transform.Position) <= ArrivedDistanceSquared || _timeRunToRandomPoint >= WanderGiveUpSeconds)
        {
            _randomPoint = null;
            _isMoveRandomPoint = false;
            _timeRunToRandomPoint = 0f;
            return;
        }
        Run(_randomPoint, true);
    }

    /// <summary>Turns towards (or away from) <paramref name="target"/> along the ground and runs that way.</summary>
    protected void Run(Transform target, bool isToTarget)
    {
        if (_humanStateMachine != null && _humanStateMachine.GetCurrentState != HumanStateMachine.State.Run) _humanStateMachine.SetState(HumanStateMachine.State.Run);
        var direction = isToTarget ? target.Position - Transform.Position : Transform.Position - target.Position;
        direction.Y = 0f;
        // Directly above or below the target there is no heading to look along, so the old
        // rotation stays and the run continues forward.
        if (direction.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(direction), TurnFactor);
        }
        if (_rigidbody == null) return;
        // Only the run is set: a fall or a lift by the snake's body keeps its own vertical speed.
        var forward = Transform.Forward * _speedRun;
        _rigidbody.Velocity = new Vector3(forward.X, _rigidbody.Velocity.Y, forward.Z);
    }
}
