using System.Collections;
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>
/// A shot that flies straight at its point, turning along its path. What it touches on the way it sticks
/// into and rides with for a few seconds; landed at its point, it tips over, waits a moment. Either way
/// it then shrinks away. Only a few stay stuck at once (<see cref="StuckShots"/>).
/// </summary>
public class Bullet : Behaviour
{
    public const float ShrinkSeconds = 0.3f;

    /// <summary>How long a stuck shot stays before it shrinks away, unless newer ones push it out sooner.</summary>
    public const float StuckSeconds = 3f;

    internal float _bulletSpeed = 30f;
    internal bool _isStopFlyieng;
    internal Routine? _flyingRoutine;
    internal Quaternion _firstRotation = Quaternion.Identity;
    internal bool _isFirstRotation;
    internal float _stuckSeconds = StuckSeconds;

    private StuckShots? _stuckIn;
    private bool _isLeaving;

    public bool IsStopped => _isStopFlyieng;

    /// <summary>Stuck in what it touched and not yet leaving.</summary>
    public bool IsStuck => _stuckIn != null;

    /// <summary>Shrinking away (or gone).</summary>
    public bool IsLeaving => _isLeaving;

    public void MoveToPoint(Vector3 point) => _flyingRoutine = StartRoutine(Fly(point));

    private IEnumerator Fly(Vector3 end)
    {
        while (true)
        {
            if (Vector3.DistanceSquared(Transform.Position, end) < 1e-10f)
            {
                _isStopFlyieng = true;
                Tilt();
                Invoke(nameof(DestroyBullet), Random.Range(1f, 2f));
                yield break;
            }
            if (_isStopFlyieng) yield break;
            Transform.Position = MoveTowards(Transform.Position, end, _bulletSpeed * Time.FixedDeltaTime);
            var along = end - Transform.Position;
            if (along.LengthSquared() >= 1e-10f)
            {
                Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(along), 0.5f);
                if (!_isFirstRotation)
                {
                    _firstRotation = Transform.Rotation;
                    _isFirstRotation = true;
                }
            }
            yield return WaitForFixedStep.Instance;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length < 1e-9f ? to : from + d / length * step;
    }

    /// <summary>Tips the shot to a pitch of 30 to 49 degrees, keeping the heading and roll of its flight.</summary>
    protected void Tilt()
    {
        var euler = MathUtil.ToEuler(_firstRotation);
        Transform.Rotation = MathUtil.Euler(Random.Range(30, 50), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z));
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>Sticks into what it touched, to shrink away a few seconds later; a second touch changes nothing.</summary>
    protected virtual void Touch(Collider other)
    {
        if (_isStopFlyieng) return;
        _isStopFlyieng = true;
        if (_flyingRoutine != null) StopRoutine(_flyingRoutine);
        Transform.SetParent(other.Transform, true);
        Tilt();
        if (Scene == null) return;
        Invoke(nameof(DestroyBullet), _stuckSeconds);
        _stuckIn = StuckShots.Of(Scene);
        _stuckIn.Add(this);
    }

    /// <summary>Shrinks the shot away and then removes it; asking again while it shrinks changes nothing.</summary>
    public void DestroyBullet()
    {
        if (_isLeaving) return;
        _isLeaving = true;
        CancelInvoke(nameof(DestroyBullet));
        SignOut();
        Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(() => Destroy(GameObject));
    }

    // Gone with what it was stuck in (a crushed human, the scene's end).
    protected override void OnDestroyed() => SignOut();

    private void SignOut()
    {
        _stuckIn?.Remove(this);
        _stuckIn = null;
    }
}
