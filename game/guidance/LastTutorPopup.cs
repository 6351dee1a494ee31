using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The farewell of the tutorial: its button moves the farm tutorial's phase to the last one, after which the
/// goal arrow leads to the next purchase on its own.
/// </summary>
public sealed class LastTutorPopup : Behaviour
{
    [Wired]
    internal ArrowCanGoToTarget? _arrowCanGoToTarget;

    public void UpdateTutorLevel()
    {
        Saves.Get.AddInt(Keys.TutorStep, StoredRanges.LastTutorPhase);
        _arrowCanGoToTarget?.SetTarget();
    }
}
