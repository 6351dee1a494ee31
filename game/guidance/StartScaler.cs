using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Pops its object in: from nothing to a little over its size, then settling back.</summary>
public sealed class StartScaler : Behaviour
{
    public const float Overshoot = 1.1f;
    public const float SettleSeconds = 0.1f;

    internal float _scaleTime = 0.5f;
    internal Vector3 _startScale;

    protected override void OnFirstFrame()
    {
        _startScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(_startScale * Overshoot, _scaleTime);
        Transform.ScaleTo(_startScale, SettleSeconds).SetDelay(_scaleTime);
    }
}
