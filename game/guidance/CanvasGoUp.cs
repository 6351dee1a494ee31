using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>A floating label: rises a little each fixed step (a seventh of a unit unless set) and is gone after 70 steps.</summary>
public sealed class CanvasGoUp : Behaviour
{
    public const int LifeSteps = 70;
    public const float RisePerStep = 1f / 7f;

    internal int _time;

    /// <summary>How far the label rises per fixed step.</summary>
    internal float _risePerStep = RisePerStep;

    protected override void OnFixedStep()
    {
        Transform.Position += Vector3.UnitY * _risePerStep;
        if (_time == LifeSteps - 1) Destroy(GameObject);
        _time++;
    }
}
