using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;

namespace Talvorin.Guidance;

/// <summary>
/// The open chest's pad: while the player's snake head stands on it the ring fills; full, the chest pays the
/// award of its level into the wallet, closes, goes up a level (the last one repeats) and starts its next
/// countdown. The award, the new level and the new start time are stored as one.
/// </summary>
public sealed class ChestButton : Behaviour
{
    [Wired]
    internal ChestAwardData[] _chestAwardData = [];
    [Wired]
    internal Image? _circleImage;
    [Wired]
    internal Wallet? _wallet;
    [Wired]
    internal GameObject? _currentButton;
    [Wired]
    internal GameObject? _confetti;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal Chest? _chest;
    [Wired(Optional = true, Why = "a level may show no award of its own")]
    internal GameObject?[] _award = [];
    internal float _percentFill;
    internal bool _goUp;

    // The pad's resting scale, as the floor button's fill kind swells it.
    private float _restingScale = 1f;

    /// <summary>Raised after a payout (the tutorial listens).</summary>
    public event Action? Used;

    public static FillKind FillKind => FillKinds.ChestPad;

    public float PercentFill => _percentFill;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _goUp = true;
        FillKind.SwellOn(_currentButton?.Transform, ref _restingScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _percentFill = 0f;
        _goUp = false;
        FillKind.SwellOff(_currentButton?.Transform, _restingScale);
    }

    protected override void OnFixedStep()
    {
        if (_goUp) GoUpAction();
        if (FillKind.IsFull(_percentFill)) Pay();
        if (_circleImage != null) _circleImage.FillAmount = _percentFill;
    }

    /// <summary>One step of filling.</summary>
    public void GoUpAction() => _percentFill = FillKind.Step(_percentFill, 0f);

    /// <summary>Empties the ring and forgets the head on the pad.</summary>
    public void DeactivateButton()
    {
        _percentFill = 0f;
        _goUp = false;
    }

    private void Pay()
    {
        if (_confetti != null) Instantiate(_confetti, Transform.Position, Quaternion.Identity);
        _sounds?.BuySound();
        _vibration?.Vibrate();
        var last = Math.Max(0, _chestAwardData.Length - 1);
        var level = Saves.Get.GetInt(Keys.ChestLevel, 0, 0, last);
        Saves.Get.Batch(() =>
        {
            _chest?.CloseChest();
            Log.Info("chest level {0}", level);
            if (_chestAwardData.Length > 0 && _wallet != null)
            {
                var award = _chestAwardData[level];
                _wallet.ChangeCoinCount(award.Coin);
                _wallet.ChangeChickenCount(award.Chicken);
                _wallet.ChangeDuckCount(award.Duck);
                _wallet.ChangeSheepCount(award.Sheep);
                _wallet.ChangePigCount(award.Pig);
                _wallet.ChangeCowCount(award.Cow);
            }
            if (level < _award.Length) _award[level]?.SetActive(true);
            if (level + 1 < _chestAwardData.Length) Saves.Get.AddInt(Keys.ChestLevel, level + 1);
            Saves.Get.AddString(Keys.ChestDate, SessionTimes.Format(Engine.Clock.Now));
            Saves.Get.AddBool(Keys.ChestOpened, false);
        });
        _percentFill = 0f;
        _goUp = false;
        _currentButton?.SetActive(false);
        Used?.Invoke();
    }
}
