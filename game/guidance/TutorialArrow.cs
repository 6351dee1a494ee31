using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The tutorial's arrow: it rides with the avatar and turns to point at the current goal.</summary>
public sealed class TutorialArrow : RidingArrow
{
    internal Transform? _currentTarget;

    public Transform? CurrentTarget => _currentTarget;

    public void SetTarget(Transform? target) => _currentTarget = target;

    protected override Vector3? GoalPosition => _currentTarget?.Position;
}
