using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Guidance;

/// <summary>
/// The point the camera rig follows. It normally sits on the point above the avatar's head; a show
/// flight takes it to a place in the world and back while the farmer stands still.
/// </summary>
public sealed class CameraTarget : Behaviour
{
    public const float FlightSeconds = 1f;

    /// <summary>How far a zoom pulse widens the view, degrees.</summary>
    public const float PulseDegrees = 10f;

    [Wired]
    internal SnakeHead? _snakeHead;
    [Wired]
    internal SnakeMover? _snakeMover;
    [Wired]
    internal FarmerMover? _farmer;
    [Wired]
    internal VirtualCamera? _virtualCamera;
    [Wired]
    internal Transform? _cameraHeadTarget;
    [Wired]
    internal Transform? _transformForFloat;
    /// <summary>The field of view of ordinary play, where a zoom pulse starts and ends.</summary>
    internal float _normalFieldOfView = 60f;
    internal bool _canLookAt = true;
    internal bool _canFill;

    public bool IsFollowing => _canLookAt;

    public bool IsPulsing => _canFill;

    /// <summary>The point above the avatar the target follows; switching avatars moves it.</summary>
    public void SetHeadTarget(Transform headTarget) => _cameraHeadTarget = headTarget;

    protected override void OnFixedStep()
    {
        if (_canLookAt && _cameraHeadTarget != null) Transform.Position = _cameraHeadTarget.Position;
        if (_canFill && _virtualCamera != null && _transformForFloat != null) _virtualCamera.FieldOfView = _transformForFloat.LocalPosition.X;
    }

    /// <summary>Flies to <paramref name="target"/> after <paramref name="delay"/> s and back after <paramref name="backDelay"/> s.</summary>
    public void MoveToPoint(Transform target, float delay, float backDelay)
    {
        var start = Transform.Position;
        _farmer?.SetCanMove(false);
        _canLookAt = false;
        Transform.MoveTo(target.Position, FlightSeconds).SetDelay(delay);
        Transform.MoveTo(start, FlightSeconds).SetDelay(backDelay).OnComplete(() =>
        {
            _canLookAt = true;
            _farmer?.SetCanMove(true);
        });
    }

    /// <summary>A zoom pulse: the field of view swings from the normal one to 10° wider and back over two seconds.</summary>
    public void FillOut()
    {
        if (_transformForFloat == null) return;
        var carrier = _transformForFloat;
        _canFill = true;
        carrier.LocalPosition = carrier.LocalPosition with { X = _normalFieldOfView };
        Scene!.Tweens.To(() => carrier.LocalPosition.X, x => carrier.LocalPosition = carrier.LocalPosition with { X = x }, _normalFieldOfView + PulseDegrees, 1f)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => _canFill = false);
    }
}
