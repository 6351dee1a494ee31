using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Eases the camera's field of view toward a wanted value, 0.15° per fixed step.</summary>
public sealed class ScaleCamera : Behaviour
{
    public const float StepDegrees = 0.15f;

    /// <summary>The field of view of ordinary play.</summary>
    public const float NormalFieldOfView = 60f;

    internal VirtualCamera? _virtualCamera;
    internal float _fieldOfViewOffset = 60f;

    public float Wanted => _fieldOfViewOffset;

    public void SetScale(float value) => _fieldOfViewOffset = value;

    protected override void OnFixedStep()
    {
        if (_virtualCamera == null) return;
        if (_fieldOfViewOffset < _virtualCamera.FieldOfView) _virtualCamera.FieldOfView -= StepDegrees;
        if (_fieldOfViewOffset > _virtualCamera.FieldOfView) _virtualCamera.FieldOfView += StepDegrees;
    }
}
