using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>The panel showing what a farm's animal pays: shown only for a bought farm while the player is home.</summary>
public sealed class AnimalCoinPanel : Behaviour
{
    internal int _id;

    protected override void OnCreated()
    {
        var atHome = StoredRanges.CurrentLocation() == 0;
        if (!AnimalFarm.IsBought(_id) || !atHome) GameObject.SetActive(false);
    }
}
