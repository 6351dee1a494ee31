/*
 * Sells an animal farm through FillPad's fill cycle, which checks the balances and hands Buy the
 * price once the circle is full. Buy has AnimalFarm stock itself, takes the payment and stores the
 * states of this farm and the next in one batch. The refill bar and the next pad are shown only
 * after those states are stored, since their deactivators read them.
 */
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Unlocking;

namespace Talvorin.Farms;

/// <summary>
/// The pad that buys an animal farm: while a snake head stands on it and every balance covers the price,
/// its circle fills; full, it takes the price, stocks the farm and puts the next farm on offer.
/// </summary>
public sealed class BuyFarmButton : FillPad
{
    /// <summary>
    /// Unlike the enum of the same name in FarmSound, these values are not farm numbers: Sheep is 8
    /// here and 2 there. The store keys take _id instead.
    /// </summary>
    public enum _farmTypeEnum
    {
        Chicken = 2,
        Duck = 4,
        Sheep = 8,
        Pig = 11,
        Cow = 14,
    }

    internal int _target_id;
    internal int _id;
    internal _farmTypeEnum _farmType;
    [Wired]
    internal AnimalFarm? _animalFarm;
    [Wired]
    internal Wallet? _wallet;
    internal FarmPriceData? _farmPriceData;
    internal GameObject? _uiPanel;
    [Wired]
    internal GameObject? _currentButton;
    [Wired(Optional = true, Why = "the last pad shows no next one")]
    internal GameObject? _nextButton;
    internal GameObject? _upgradeButton;
    [Wired]
    internal TutorArrow? _tutorArrow;
    internal AnimalProgressBar? _animalProgressBar;
    [Wired]
    internal GameObject? _confetti;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_1;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_2;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_3;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_4;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_5;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText? _text_6;

    protected override int[] Price => _farmPriceData == null ? new int[6] : PadPrice.Of(_farmPriceData);

    protected override IEnumerable<WorldText?[]> LabelRows => [[_text_1, _text_2, _text_3, _text_4, _text_5, _text_6]];

    public override FillKind FillKind => FillKinds.FarmPad;

    protected override Transform? Visual => _currentButton?.Transform;

    protected override void Buy(int[] price)
    {
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.With(Keys.Target_done, _target_id), 1);
            _arrowCanGoToTarget?.SetTarget();
            // A farm bought in any phase other than 3 leaves the stored step alone, so a later
            // purchase cannot set it back to 4.
            if (StoredRanges.TutorPhase() == 3)
            {
                Saves.Get.AddInt(Keys.TutorStep, 4);
                _tutorArrow?.UpdateTutorStep();
            }
            // Tops the herd up no further than the farm's maximum: with 6 stored, a maximum of 8
            // and a start count of 5, it adds 2.
            _animalFarm?.InstantiateFirstTime();
            if (_confetti != null) Instantiate(_confetti, Transform.Position, System.Numerics.Quaternion.Identity);
            _sounds?.BuySound();
            _vibration?.Vibrate();
            PadPrice.Pay(_wallet, price);
            // InstantiateFirstTime stores this mark too, but not when the farm or its herd data is
            // missing. It must precede showing the bar, which FarmProgressBarDeactivator hides
            // while the farm is not bought.
            Saves.Get.AddInt(Keys.With(Keys.FarmSold, _id), (int)PurchaseState.Bought);
            _animalProgressBar?.GameObject.SetActive(true);
            // Buying farm 3 offers farm 4, and buying farm 4 offers nothing. ButtonDeActivator
            // checks this state on the next pad's first frame.
            if (_id <= 3) Saves.Get.AddInt(Keys.With(Keys.FarmSold, _id + 1), (int)PurchaseState.OnSale);
        });
        if (_farmType == _farmTypeEnum.Chicken) _upgradeButton?.SetActive(true);
        _uiPanel?.SetActive(true);
        _nextButton?.SetActive(true);
        _currentButton?.SetActive(false);
    }
}
