/*
 * Turns a filled circle into an owned arena. FillPad does the timing: each fixed step with a head
 * on the pad it reads Price, checks the balances against it, and calls Buy once the circle is
 * full. Buy stores the purchase first and only then switches the pads and the gate, because a
 * pad's deactivator reads the store as it is enabled.
 */
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Unlocking;

namespace Talvorin.Farms;

/// <summary>
/// The pad that buys an arena: while a snake head stands on it and every balance covers the price, its
/// circle fills; full, it takes the price, fills the arena with its start crowd and shows its travel gate.
/// </summary>
public sealed class BuyArenaButton : FillPad
{
    internal int _target_id;
    /// <summary>
    /// Numbers the arena in the store keys. Buy offers _id + 1 next, so the numbers have to follow
    /// the order in which _nextButton links the pads.
    /// </summary>
    internal int _id;
    [Wired]
    internal Wallet? _wallet;
    [Wired]
    internal GameObject? _currentButton;
    [Wired(Optional = true, Why = "the last pad of the row shows no next one")]
    internal GameObject? _nextButton;
    [Wired]
    internal GameObject? _confetti;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_1;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_2;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_3;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_4;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_5;
    [Wired(Optional = true, Why = "a price line the arena does not ask for has no label")]
    internal WorldText? _text_6;
    [Wired]
    internal ArenaPriceData? _arenaPriceData;
    [Wired]
    internal GameObject? _portalButton;
    [Wired]
    internal HumanInstatiateData? _humanInstantiateData;

    public override FillKind FillKind => FillKinds.ArenaPad;

    protected override int[] Price => _arenaPriceData == null ? new int[6] : PadPrice.Of(_arenaPriceData);

    /// <summary>
    /// The order must match the price lines: _text_1 is coins, _text_2 chickens, up to _text_6 for
    /// cows. An unwired label stays null in its slot, so the others keep their places.
    /// </summary>
    protected override IEnumerable<WorldText?[]> LabelRows => [[_text_1, _text_2, _text_3, _text_4, _text_5, _text_6]];

    protected override Transform? Visual => _currentButton?.Transform;

    protected override void Buy(int[] price)
    {
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.With(Keys.ArenaHumanCount, _id), _humanInstantiateData?.StartCount ?? 0);
            Saves.Get.AddInt(Keys.With(Keys.Target_done, _target_id), 1);
            _arrowCanGoToTarget?.SetTarget();
            PadPrice.Pay(_wallet, price);
            Saves.Get.AddInt(Keys.With(Keys.ArenaSold, _id), (int)PurchaseState.Bought);
            if (_confetti != null) Instantiate(_confetti, Transform.Position, System.Numerics.Quaternion.Identity);
            _sounds?.BuySound();
            _vibration?.Vibrate();
            GAInstance.Get.ProgressEvent(_target_id);
            // Buying arena 3 puts arena 4 on offer; buying arena 4 offers nothing further.
            if (_id <= 3) Saves.Get.AddInt(Keys.With(Keys.ArenaSold, _id + 1), (int)PurchaseState.OnSale);
        });
        _currentButton?.SetActive(false);
        _portalButton?.SetActive(true);
        // Has to follow the batch: BuyArenaButtonDeactivator hides a later pad on enabling unless
        // its arena is already stored as on sale.
        _nextButton?.SetActive(true);
    }
}
