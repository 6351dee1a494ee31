using Talvorin.Persistence;

namespace Talvorin.Unlocking;

/// <summary>A fruit-tree grove that opens in stages: only the reached stage's objects are shown.</summary>
public sealed class GardenTrees : StagedArea
{
    internal int _id;

    protected override string StageKey => Keys.With(Keys.GardenStage, _id);

    protected override bool HidesEarlierStages => true;
}
