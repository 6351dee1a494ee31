using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>One row of the sell panel: how many units of a kind are held and how many are chosen for sale.</summary>
public sealed class PopupItem : Behaviour
{
    internal WalletCurrencyType _currencyType;
    internal Label? _totalCountText;
    internal Label? _sellCountText;
    internal int _cost;
    internal int _totalCount;
    internal int _sellCount;

    public WalletCurrencyType CurrencyType => _currencyType;

    public int SellCount => _sellCount;

    public int TotalCount => _totalCount;

    public int TotalCost => _cost * _sellCount;

    /// <summary>More (or fewer) units held; with room, the chosen count follows.</summary>
    public void ChangeTotalCount(int count)
    {
        _totalCount += count;
        var candidate = _sellCount + count;
        if (candidate >= 0 && candidate <= _totalCount) _sellCount = candidate;
        if (_totalCountText != null) _totalCountText.Text = "x" + _totalCount.ToString(CultureInfo.InvariantCulture);
        ShowSellCount();
    }

    /// <summary>Chooses one more or one fewer unit; a choice outside 0 … held is refused.</summary>
    public void ChangeSellCount(int count)
    {
        var candidate = _sellCount + count;
        if (candidate < 0 || candidate > _totalCount) return;
        _sellCount = candidate;
        ShowSellCount();
    }

    private void ShowSellCount()
    {
        if (_sellCountText != null) _sellCountText.Text = (_cost * _sellCount).ToString(CultureInfo.InvariantCulture);
    }
}
