using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>
/// The animal farms of a location, opened one by one: each stage shows the farms open so far and the
/// portal of the next one. A store from before the farms opened in stages marks farms bought without a
/// stage; such a player is shown the stage that covers every farm the store marks bought.
/// </summary>
public sealed class Farms : StagedArea
{
    internal int _locationId;

    protected override string StageKey => Keys.With(Keys.FarmStage, _locationId);

    protected override void OnFirstFrame()
    {
        var max = Math.Max(0, _stageObjects.Count - 1);
        _stage = StoredStage();
        var covered = HighestBoughtFarm();
        if (covered > _stage)
        {
            _stage = Math.Min(covered, max);
            Log.Info($"farm stage {_stage.ToString(CultureInfo.InvariantCulture)} taken from the farms the store marks bought");
            Saves.Get.AddInt(StageKey, _stage);
        }
        EnableStage();
    }

    protected override void OnStageReached() => Log.Diagnostic($"FARM STAGE {_stage.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>The highest farm number the store marks bought, or −1.</summary>
    private static int HighestBoughtFarm()
    {
        for (var id = StoredRanges.FarmCount - 1; id >= 0; id--)
        {
            if (StoredRanges.State(Keys.With(Keys.FarmSold, id)) == PurchaseState.Bought) return id;
        }
        return -1;
    }
}
