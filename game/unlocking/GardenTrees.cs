using Talvorin.Persistence;

namespace Talvorin.Unlocking;

/// <summary>A fruit-tree grove that opens in stages: only the reached stage's objects are shown.</summary>
public sealed class GardenTrees : StagedArea
{
    internal int _id;

    protected override string StageKey => Keys.With(Keys.GardenStage, _id);

    protected override bool HidesEarlierStages => true;

    /// <summary>
    /// The grove's last list is the whole grove, with no portal after it: a stored stage beyond it can only be
    /// damage, and is read as that last list rather than as a grove with nothing in it.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _stage = Saves.Get.GetInt(StageKey, 0, 0, Math.Max(0, _stageObjects.Count - 1));
        EnableStage();
    }
}
