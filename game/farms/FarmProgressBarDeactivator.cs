using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Hides a farm's refill bar until the farm is bought.</summary>
public sealed class FarmProgressBarDeactivator : Behaviour
{
    internal int _id;

    protected override void OnEnabled()
    {
        if (!AnimalFarm.IsBought(_id)) GameObject.SetActive(false);
    }
}
