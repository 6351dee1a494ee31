using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Arenas;

/// <summary>
/// The weapon stall: its circle portal empties the weapon bag and pays what the weapons are worth in the same
/// write; each weapon that lands then rolls its value onto the coin counter with a floating "+n".
/// </summary>
public sealed class WeaponMarket : Behaviour, IActivatableByPortal
{
    [Wired]
    internal Transform? _unloadPoint;
    [Wired]
    internal Transform? _model;
    [Wired]
    internal WeaponBag? _weaponBag;
    [Wired]
    internal Wallet? _wallet;
    internal List<WorldText?> _coinsTexts = new();
    internal int _currentTextNumber;

    private Vector3? _modelScale;

    public bool CheckActivation() => _weaponBag != null && _weaponBag.CheckCount();

    public void Activate()
    {
        if (_weaponBag == null || _unloadPoint == null) return;
        var bag = _weaponBag;
        var target = _unloadPoint;
        Saves.Get.Batch(() =>
        {
            var worth = bag.Unload(target);
            if (worth != 0) _wallet?.ChangeCoinCountAhead(worth);
        });
    }

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool)
    {
    }

    /// <summary>A weapon landed: its coins (paid when the bag was emptied) join the counter, its value floats on the next label in turn and the stall shakes.</summary>
    public void ShowCoins(Item item)
    {
        item.Unloaded -= ShowCoins;
        var value = (int)Math.Clamp((long)item.Cost * (_weaponBag?.UnitsOf(item) ?? 1), int.MinValue, int.MaxValue);
        _wallet?.ShowArrivedCoins(value);
        if (_coinsTexts.Count > 0)
        {
            if (_currentTextNumber >= _coinsTexts.Count) _currentTextNumber = 0;
            if (_coinsTexts[_currentTextNumber] is { } label) FloatLabel(label, value);
            _currentTextNumber = (_currentTextNumber + 1) % _coinsTexts.Count;
        }
        ShakeModel();
        // A sold weapon has nothing left to do: it is cleared once its landing bounce is over.
        Destroy(item.GameObject, Market.SoldItemLifetime);
    }

    private static void FloatLabel(WorldText label, int cost) => CoinLabel.Show(label, cost, restart: true);

    private void ShakeModel()
    {
        if (_model == null) return;
        _modelScale ??= _model.LocalScale;
        var rest = _modelScale.Value;
        _model.ShakeScale(0.3f, 0.1f, 1, 90f, true);
        _model.ScaleTo(rest, 0.1f).SetDelay(0.3f);
    }
}
