using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Eases the camera's field of view toward a wanted value, 0.15° per fixed step.</summary>
public sealed class ScaleCamera : Behaviour
{
    public const float StepDegrees = 0.15f;

    [Wired]
    internal VirtualCamera? _virtualCamera;
    internal float _fieldOfViewOffset = 60f;

    /// <summary>The field of view of ordinary play, from the designers' camera tuning.</summary>
    internal float _normalFieldOfView = 60f;

    public float Wanted => _fieldOfViewOffset;

    /// <summary>The field of view of ordinary play.</summary>
    public float NormalFieldOfView => _normalFieldOfView;

    public void SetScale(float value) => _fieldOfViewOffset = value;

    /// <summary>Back to the field of view of ordinary play.</summary>
    public void ResetScale() => SetScale(_normalFieldOfView);

    protected override void OnFixedStep()
    {
        if (_virtualCamera == null) return;
        if (_fieldOfViewOffset < _virtualCamera.FieldOfView) _virtualCamera.FieldOfView -= StepDegrees;
        if (_fieldOfViewOffset > _virtualCamera.FieldOfView) _virtualCamera.FieldOfView += StepDegrees;
    }
}
