using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Markets;

/// <summary>
/// The animal market behind its portal: it buys every carried item of the kinds it deals in. The items
/// are paid for in the same write that takes them from the tower, so no moment of a sale holds neither the
/// items nor their coins; then they leave a tenth of a second apart and fly onto the unload point, and as
/// each lands its coins roll onto the counter, with a floating "+n" label rising over the market and a
/// short shake of its building.
/// </summary>
public sealed class Market : Behaviour, IActivatableByPortal
{
    public const float ItemGap = 0.1f;
    public const float LabelRise = CoinLabel.Rise;
    public const float SoldItemLifetime = 0.6f;

    [Wired]
    internal Transform? _unloadPoint;
    [Wired]
    internal Transform? _model;
    private Vector3? _modelScale;
    [Wired]
    internal Wallet? _wallet;
    internal SnakeSlotsPool? _snakeSlotsPool;
    [Wired]
    internal List<WalletCurrencyType> _currencyTypes = new();
    [Wired]
    internal List<WorldText> _coinsTexts = new();
    internal int _currentTextNumber;

    /// <summary>Raised when a sold item has landed.</summary>
    public event Action<Item>? Paid;

    public int CurrentTextNumber => _currentTextNumber;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) => _snakeSlotsPool = slotsPool;

    public bool CheckActivation()
    {
        if (_snakeSlotsPool == null) return false;
        foreach (var slot in _snakeSlotsPool.Slots)
        {
            if (slot.CurrentItem is { } item && _currencyTypes.Contains(item.WalletCurrencyType)) return true;
        }
        return false;
    }

    public void Activate() => BuyAnimals();

    /// <summary>
    /// Buys every accepted item of the remembered tower: takes them out and pays them all in one write, then
    /// sends them to the unload point, bottom first.
    /// </summary>
    public void BuyAnimals()
    {
        if (_snakeSlotsPool == null || _unloadPoint == null) return;
        var tower = _snakeSlotsPool;
        var target = _unloadPoint;
        var selling = new List<Item>();
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem is { } item && _currencyTypes.Contains(item.WalletCurrencyType)) selling.Add(item);
        }
        if (selling.Count == 0) return;
        Saves.Get.Batch(() =>
        {
            var delay = 0f;
            var pay = 0L;
            foreach (var item in selling)
            {
                item.Unload(target, delay, false, false);
                item.Unloaded += ShowCoins;
                tower.RemoveFromSlot(item);
                pay += item.Cost;
                delay += ItemGap;
            }
            _wallet?.ChangeCoinCountAhead((int)Math.Clamp(pay, int.MinValue, int.MaxValue));
        });
    }

    private void ShowCoins(Item item)
    {
        item.Unloaded -= ShowCoins;
        _wallet?.ShowArrivedCoins(item.Cost);
        if (_coinsTexts.Count > 0)
        {
            var label = _coinsTexts[_currentTextNumber];
            ShowLabel(label, item.Cost);
            _currentTextNumber = (_currentTextNumber + 1) % _coinsTexts.Count;
        }
        ShakeModel();
        Paid?.Invoke(item);
        // A sold item has nothing left to do: it is cleared once its landing bounce is over.
        Destroy(item.GameObject, SoldItemLifetime);
    }

    private static void ShowLabel(WorldText label, int cost) => CoinLabel.Show(label, cost);

    private void ShakeModel()
    {
        if (_model == null) return;
        // Sales land a tenth apart, so a shake often starts while the last one is still running: settle back
        // to the size the building had before its first shake, not to whatever size it has at that moment.
        _modelScale ??= _model.LocalScale;
        var rest = _modelScale.Value;
        _model.ShakeScale(0.3f, 0.1f, 1, 90f, fadeOut: true);
        _model.ScaleTo(rest, 0.1f).SetDelay(0.3f);
    }
}
