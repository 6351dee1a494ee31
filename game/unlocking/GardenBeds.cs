using Talvorin.Persistence;

namespace Talvorin.Unlocking;

/// <summary>A row of garden beds that opens in stages; earlier stages' objects are left as they are.</summary>
public sealed class GardenBeds : StagedArea
{
    internal int _id;

    protected override string StageKey => Keys.With(Keys.GardenStage, _id);
}
