using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// One short haptic pulse, while the "Vibro" switch is on. A phone would pulse its motor (amplitude 0.25,
/// frequency 0.66, 0.2 s); a desktop has none, so the pulse shows as a quick, slight shake of the main
/// camera instead: a shake tween moves a carrier's local position, and that offset is laid on the camera
/// after the camera rig has placed it for the frame, then taken off again before the next frame's work, so
/// the rig never follows the shake.
/// </summary>
public sealed class Vibration : Behaviour
{
    /// <summary>The camera shake: seconds, world units (the pulse's amplitude) and swings.</summary>
    public const float ShakeSeconds = 0.1f;
    public const float ShakeStrength = 0.25f;
    public const int ShakeVibrato = 40;

    private Transform? _carrier;
    private Camera? _camera;
    private Vector3 _applied;

    public void Vibrate()
    {
        if (!Switches.IsOn(LiteralKeys.Vibro) || _carrier == null) return;
        TakeOffShake();
        _camera = Camera.Main(Scene);
        _carrier.KillTweens();
        _carrier.LocalPosition = Vector3.Zero;
        _carrier.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato);
    }

    protected override void OnCreated() => _carrier = GameObject.CreateChild("CameraShake").Transform;

    protected override void OnFrame() => TakeOffShake();

    protected override void OnLateFrame()
    {
        if (_carrier == null || _camera == null || _camera.IsDestroyed) return;
        _applied = _carrier.LocalPosition;
        _camera.Transform.Position += _applied;
    }

    private void TakeOffShake()
    {
        if (_camera != null && !_camera.IsDestroyed) _camera.Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }
}
