using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The arrow that suggests the next purchase the player could make: the first guidance target from the third
/// on that is not yet reached. It works on the farm only, and shows once the farm tutorial's phase is past the
/// early popups.
/// </summary>
public sealed class ArrowCanGoToTarget : RidingArrow
{
    /// <summary>The first two targets (the first arena and the chicken farm) are where play starts, never a goal.</summary>
    public const int FirstGoal = 2;

    /// <summary>The farm tutorial phase after which the arrow shows.</summary>
    public const int ShownAfterPhase = 5;

    [Wired]
    internal TargetList? _targetList;
    [Wired]
    internal GameObject? _arrow;
    internal Target? _target;
    internal int _locationNumber;

    /// <summary>How many times the arrow was asked to choose its target again.</summary>
    public int Refreshes { get; private set; }

    /// <summary>The purchase the arrow leads to; none before one is chosen.</summary>
    public Target? Target => _target;

    /// <summary>Whether the arrow is shown.</summary>
    public bool IsShown => _arrow is { ActiveInHierarchy: true };

    protected override void OnEnabled()
    {
        _locationNumber = StoredRanges.CurrentLocation();
        Choose();
    }

    /// <summary>Chooses the next target not yet done; with every target done, the goal stays as it was.</summary>
    public void SetTarget()
    {
        Refreshes++;
        Choose();
    }

    private void Choose()
    {
        if (_locationNumber != 0 || _targetList == null) return;
        var targets = _targetList.Target;
        for (var i = FirstGoal; i < targets.Count; i++)
        {
            if (Saves.Get.GetInt(Keys.With(Keys.Target_done, i), 0) != 0) continue;
            _target = targets[i];
            if (StoredRanges.TutorPhase() > ShownAfterPhase) _arrow?.SetActive(true);
            return;
        }
    }

    protected override Vector3? GoalPosition => _target?.Transform.Position;
}
