using System.Collections;
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>
/// A shot that flies straight at its point, turning along its path. What it touches on the way it sticks
/// into and rides with; landed at its point, it tips over, waits a moment and shrinks away.
/// </summary>
public class Bullet : Behaviour
{
    public const float ShrinkSeconds = 0.3f;

    internal float _bulletSpeed = 30f;
    internal bool _isStopFlyieng;
    internal Routine? _flyingRoutine;
    internal Quaternion _firstRotation = Quaternion.Identity;
    internal bool _isFirstRotation;

    public bool IsStopped => _isStopFlyieng;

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

    /// <summary>Sticks into what it touched; a second touch changes nothing.</summary>
    protected virtual void Touch(Collider other)
    {
        if (_isStopFlyieng) return;
        _isStopFlyieng = true;
        if (_flyingRoutine != null) StopRoutine(_flyingRoutine);
        Transform.SetParent(other.Transform, true);
        Tilt();
    }

    public void DestroyBullet()
    {
        Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(() => Destroy(GameObject));
    }
}
