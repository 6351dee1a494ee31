using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Farmer;

/// <summary>
/// A pier on the pond. Opened, it shows its portal, where a fisherman is bought; once any fisherman has
/// been bought, opening a pier shows its fisherman straight away.
/// </summary>
public sealed class FishingPier : Behaviour
{
    public const int BuildStep = 10;
    public const int PierStep = 11;

    [Wired(Optional = true, Why = "a pier without a fisherman is only a place to stand")]
    internal Fisherman? _fisherman;
    [Wired]
    internal CirclePortal? _circlePortal;
    [Wired(Optional = true, Why = "only the first pier closes a tutorial step")]
    internal Tutorial? _tutorial;

    [Wired(Optional = true, Why = "a pier with nothing standing in its place before it is built")]
    internal GameObject? _closedLook;

    public Fisherman? Fisherman => _fisherman;

    public CirclePortal? CirclePortal => _circlePortal;

    /// <summary>The pier has just been opened (or is shown again at a load).</summary>
    public void Activate()
    {
        _closedLook?.SetActive(false);
        if (_fisherman != null && StoredRanges.Switch(Keys.FishermanOpen, 0) != 0)
        {
            _fisherman.GameObject.SetActive(true);
            _circlePortal?.GameObject.SetActive(false);
        }
        if (_tutorial != null && StoredRanges.TutorMark(BuildStep) == StoredRanges.TutorStepDone && StoredRanges.TutorMark(PierStep) != StoredRanges.TutorStepDone)
        {
            _tutorial.AddReadyStep();
            _tutorial.ShowCurrentStep();
        }
    }
}
