using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Keeps a farm's buy pad shown exactly while that farm is on offer.</summary>
public sealed class ButtonDeActivator : Behaviour
{
    internal int _id;

    protected override void OnFirstFrame() =>
        GameObject.SetActive(StoredRanges.State(Keys.With(Keys.FarmSold, _id)) == PurchaseState.OnSale);
}
