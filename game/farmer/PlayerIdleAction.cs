using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// After the farmer has stood still for a while he strikes a bored pose and the camera closes in; the
/// first movement ends it. He is never bored while fishing.
/// </summary>
public sealed class PlayerIdleAction : Behaviour
{
    public const float BoredFieldOfView = 45f;
    public const float TurnSeconds = 1f;

    /// <summary>The world point the bored farmer turns to look at.</summary>
    public static readonly Vector3 LookPoint = new(0f, 0f, -1f);

    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal StickmanAnimation? _animator;
    [Wired]
    internal ScaleCamera? _cameraScaler;
    [Wired]
    internal PlayerFisherman? _playerFisherman;
    internal float _maxColdown = 5f;
    private float _coldown;
    private bool _isActive;
    private Tween? _lookTween;

    /// <summary>Whether the bored pose is shown.</summary>
    public bool IsActive => _isActive;

    public void SetAnimator(StickmanAnimation animation) => _animator = animation;

    protected override void OnFrame()
    {
        if (_rigidbody != null && _rigidbody.Velocity.Length() == 0f) _coldown += Time.DeltaTime;
        else FinishAction();
        if (_coldown > _maxColdown) StartAction();
    }

    /// <summary>An avatar put away is not left bored, nor the camera left close in.</summary>
    protected override void OnDisabled() => FinishAction();

    private void StartAction()
    {
        _coldown = 0f;
        if (_isActive || _playerFisherman is { IsFishing: true }) return;
        _cameraScaler?.SetScale(BoredFieldOfView);
        _isActive = true;
        _lookTween = Transform.LookAtTween(LookPoint, TurnSeconds);
        _animator?.SetBoring(true);
    }

    private void FinishAction()
    {
        _coldown = 0f;
        if (!_isActive) return;
        _cameraScaler?.ResetScale();
        _isActive = false;
        _lookTween?.Kill();
        _lookTween = null;
        _animator?.SetBoring(false);
    }
}
