using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Clears a death skeleton away on its 200th fixed step.</summary>
public sealed class SkeletonDestroyer : Behaviour
{
    public const int LifeSteps = 200;

    internal int _time;

    protected override void OnFixedStep()
    {
        var before = _time;
        _time++;
        if (before == LifeSteps - 1) Destroy(GameObject);
    }
}
