using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Markets;

/// <summary>
/// The animal market behind its portal: it buys every carried item of the kinds it deals in. The items
/// leave the tower a tenth of a second apart, fly onto the unload point, and each is paid for as it
/// lands, with a floating "+n" label rising over the market and a short shake of its building.
/// </summary>
public sealed class Market : Behaviour, IActivatableByPortal
{
    public const float ItemGap = 0.1f;
    public const float LabelRise = 3f;
    public const float SoldItemLifetime = 0.6f;

    internal Transform? _unloadPoint;
    internal Transform? _model;
    private Vector3? _modelScale;
    internal Wallet? _wallet;
    internal SnakeSlotsPool? _snakeSlotsPool;
    internal List<WalletCurrencyType> _currencyTypes = new();
    internal List<WorldText> _coinsTexts = new();
    internal int _currentTextNumber;

    /// <summary>Raised when an item has landed and been paid for.</summary>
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

    /// <summary>Sends every accepted item of the remembered tower to the unload point, bottom first.</summary>
    public void BuyAnimals()
    {
        if (_snakeSlotsPool == null || _unloadPoint == null) return;
        var delay = 0f;
        var selling = new List<Item>();
        foreach (var slot in _snakeSlotsPool.Slots)
        {
            if (slot.CurrentItem is { } item && _currencyTypes.Contains(item.WalletCurrencyType)) selling.Add(item);
        }
        foreach (var item in selling)
        {
            item.Unload(_unloadPoint, delay, false, false);
            item.Unloaded += ShowCoins;
            _snakeSlotsPool.RemoveFromSlot(item);
            delay += ItemGap;
        }
    }

    private void ShowCoins(Item item)
    {
        item.Unloaded -= ShowCoins;
        _wallet?.ChangeCoinCount(item.Cost);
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

    private void ShowLabel(WorldText label, int cost)
    {
        label.Text = "+" + cost.ToString(CultureInfo.InvariantCulture);
        label.Color = label.Color.WithAlpha(1f);
        var t = label.Transform;
        t.ScaleTo(1f, 0.1f);
        t.MoveLocalYTo(LabelRise, 1f);
        t.ScaleTo(0f, 0.5f).SetDelay(0.7f).OnComplete(() => t.MoveLocalYTo(0f, 0.1f));
        Scene!.Tweens.Fade(label, 0f, 0.5f).SetDelay(0.4f);
    }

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
