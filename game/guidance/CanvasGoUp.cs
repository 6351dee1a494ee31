using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>A floating label: rises a seventh of a unit per fixed step and is gone after 70 steps.</summary>
public sealed class CanvasGoUp : Behaviour
{
    public const int LifeSteps = 70;
    public const float RisePerStep = 1f / 7f;

    internal int _time;

    protected override void OnFixedStep()
    {
        Transform.Position += Vector3.UnitY * RisePerStep;
        if (_time == LifeSteps - 1) Destroy(GameObject);
        _time++;
    }
}
