using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Guidance;

/// <summary>
/// One step of the tutorial chain: what it switches on and off while it runs, what stays on once it is done,
/// where its goal stands, the portal whose opening completes it (none when another part of the game does) and
/// whether the camera flies to the goal when the step is shown.
/// </summary>
public sealed class TutorialStep
{
    internal List<GameObject> _objectsForEnable = new();
    internal List<GameObject> _objectsForDisable = new();
    internal List<GameObject> _objectsForEnableAfterTutor = new();
    internal Transform? _targetTransform;
    internal CirclePortal? _nextCirclePortal;
    internal bool _canMoveToTarget = true;

    /// <summary>The short instruction shown while the step runs.</summary>
    internal string _instruction = "";

    public CirclePortal? NextCirclePortal => _nextCirclePortal;

    public Transform? TargetTransform => _targetTransform;

    public bool CanMoveToTarget => _canMoveToTarget;

    public string Instruction => _instruction;

    /// <summary>Switches the step's objects on, then its objects to hide off.</summary>
    public void Activate()
    {
        foreach (var o in _objectsForEnable) o?.SetActive(true);
        foreach (var o in _objectsForDisable) o?.SetActive(false);
    }

    /// <summary>Switches on what the finished step leaves on the farm.</summary>
    public void EnableAfterTutor()
    {
        foreach (var o in _objectsForEnableAfterTutor) o?.SetActive(true);
    }
}
