using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>The burst's short-lived volume: gone after its first few fixed steps.</summary>
public sealed class SkeletonExplosion : Behaviour
{
    /// <summary>The volume lasts this many fixed steps and is removed on the next.</summary>
    public const int LifeSteps = 3;

    internal int _time;

    protected override void OnFixedStep()
    {
        _time++;
        if (_time > LifeSteps) Destroy(GameObject);
    }
}
