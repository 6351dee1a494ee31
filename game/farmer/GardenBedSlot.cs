using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// One planting spot of a garden bed. Its collider is what the farmer's tools touch: each tool moves the
/// spot's crop one step on, and the bed stores the step the spot has reached.
/// </summary>
public sealed class GardenBedSlot : Behaviour
{
    internal bool _isEmpty = true;
    internal Item? _currentItem;

    // The bed that laid the spot out, and the spot's number in it (set when the bed takes it in).
    private GardenBedPool? _bed;
    private int _index;

    /// <summary>Raised when the spot is emptied.</summary>
    public event Action? Cleared;

    public bool IsEmpty => _isEmpty;

    public Item? CurrentItem => _currentItem;

    public GardenBedFruit? Crop => _currentItem as GardenBedFruit;

    public int Index => _index;

    public GardenBedPool? Bed => _bed;

    internal void SetBed(GardenBedPool bed, int index)
    {
        _bed = bed;
        _index = index;
    }

    public void SetStatus(bool isEmpty, Item? item)
    {
        _currentItem = item;
        if (isEmpty) Cleared?.Invoke();
        _isEmpty = isEmpty;
    }

    /// <summary>The seed bag touched the spot: an unsown crop is sown.</summary>
    public void TrySeedItem()
    {
        if (Crop is not { IsSeeded: false } crop) return;
        crop.Seed();
        _bed?.StoreStep(this, GardenSpotStep.Seeded);
        _bed?.PlaySow();
    }

    /// <summary>The watering can touched the spot: a crop not yet grown starts to grow.</summary>
    public void TryGrowItem()
    {
        if (Crop is not { IsGrowed: false } crop) return;
        crop.GrowUp();
        _bed?.StoreStep(this, GardenSpotStep.Watered);
    }

    /// <summary>The scissors touched the spot: a grown crop not yet cut is cut.</summary>
    public void TryCutItem()
    {
        if (Crop is not { IsGrowed: true, IsCutted: false } crop) return;
        crop.Cut();
        _bed?.StoreStep(this, GardenSpotStep.Cut);
    }
}
