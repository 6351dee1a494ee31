using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>One display place on a stall's counter: it holds at most one item, from its delivery until a customer takes it.</summary>
public sealed class MarketSlot : Behaviour
{
    internal Item? _currentItem;

    public Item? CurrentItem => _currentItem;

    public void SetItem(Item item) => _currentItem = item;

    public void RemoveItem() => _currentItem = null;
}
