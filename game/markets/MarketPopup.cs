using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>The sell panel: a row per kind with what is held and what is chosen, and the total of the sale.</summary>
public sealed class MarketPopup : Behaviour
{
    internal List<PopupItem> _popupItems = new();
    internal Label? _totalCostText;

    /// <summary>Raised once per unit sold.</summary>
    public event Action<WalletCurrencyType>? ItemSold;

    protected override void OnEnabled() => ShowValues();

    public void ShowValues()
    {
        var total = 0;
        foreach (var row in _popupItems) total += row.TotalCost;
        if (_totalCostText != null) _totalCostText.Text = total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One more unit of a kind: kinds Flower2 … Cow have rows 1 … 10, every other kind row 0.</summary>
    public void AddItem(WalletCurrencyType type)
    {
        var index = RowOf(type);
        if (index >= _popupItems.Count) return;
        var row = _popupItems[index];
        row.GameObject.SetActive(true);
        row.ChangeTotalCount(1);
    }

    public void SellItems()
    {
        foreach (var row in _popupItems)
        {
            for (var i = 0; i < row.SellCount; i++) ItemSold?.Invoke(row.CurrencyType);
        }
    }

    public static int RowOf(WalletCurrencyType type) =>
        type >= WalletCurrencyType.Flower2 && type <= WalletCurrencyType.Cow ? (int)type - 1 : 0;
}
