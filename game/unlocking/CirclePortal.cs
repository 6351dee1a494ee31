using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Unlocking;

/// <summary>
/// A round pad on the ground with a fill ring and a row of cost lines. A tower stepping in pays the
/// carried items its lines still ask for, one by one; once every resource line is paid and the coin
/// balance covers the coin line, the ring fills while the carrier stands there, and when it is full the
/// coins are charged and what the portal stands for is opened. What is still owed per line is stored,
/// so a cost can be paid over several visits and survives restarts.
/// </summary>
public sealed class CirclePortal : Behaviour, IRewardedUpgradable
{
    public const float ItemGap = 0.1f;
    public const float ShowActivateDelay = 1.5f;
    public const float ShowBackDelay = 2f;
    public const float ResetDelay = 0.5f;

    internal int _id;
    [Wired]
    internal Transform? _parent;
    [Wired]
    internal Image? _circleImage;
    internal SnakeMover? _snakeMover;
    [Wired]
    internal FarmerMover? _farmerMover;
    [Wired]
    internal GameObject? _activatableObject;
    [Wired]
    internal List<Currency> _currencyes = new();
    internal List<GameObject> _objectsForDisable = new();
    [Wired]
    internal Wallet? _wallet;
    internal bool _forHelper;
    internal bool _waitCircle = true;
    [Wired(Optional = true, Why = "needed only with a show target: a portal without one activates at once")]
    internal CameraTarget? _cameraTarget;
    [Wired(Optional = true, Why = "none means the portal activates at once, without a camera flight")]
    internal Transform? _nextShowTarget;
    internal int _tutorialID;
    internal TutorialEventType _tutorialEventType;
    internal SnakeSlotsPool? _currentSnakeSlotsPool;
    internal float _percentFill;
    internal bool _isActive;
    internal float _startScale = 1f;

    // Coins of a completed ring, charged together with what it opens.
    private int _pendingCharge;

    // The fixed step the portal appeared on: a carrier found standing on the pad in that step's trigger
    // pass was there before the portal and must step off and on again to pay.
    private long _appearedAtStep = -1;

    /// <summary>Raised after each activation.</summary>
    public event Action? Activated;

    /// <summary>Never raised by a portal; part of what a rewarded video can open.</summary>
    public event Action? OpenedByUpgradable
    {
        add { }
        remove { }
    }

    public IReadOnlyList<Currency> Currencies => _currencyes;

    public float PercentFill => _percentFill;

    public bool IsFilling => _isActive;

    public SnakeSlotsPool? CurrentTower => _currentSnakeSlotsPool;

    public int Id => _id;

    /// <summary>How the ring fills: at the farmer's pace, waiting for the carrier to stand or not.</summary>
    public FillKind FillKind => _waitCircle ? FillKinds.Portal : FillKinds.QuickPortal;

    protected override void OnCreated() => FillKind.MeasureWhenCreated(_parent, ref _startScale);

    protected override void OnEnabled() => _appearedAtStep = Time.FixedStepCount;

    protected override void OnFirstFrame() => ShowCost();

    /// <summary>
    /// Reads what each resource line still owes (storing the full cost the first time) and shows every line.
    /// A line never owes more than it costs: a larger stored debt could never be paid and reads as the cost.
    /// </summary>
    public void ShowCost()
    {
        for (var i = 1; i < _currencyes.Count; i++)
        {
            var line = _currencyes[i];
            var owed = Saves.Get.GetInt(SoldKey(i), 0, 0, Math.Max(0, line._cost));
            var seen = Saves.Get.GetBool(OpenedKey(i));
            if (owed != 0)
            {
                line.SetCost(owed);
            }
            else if (seen)
            {
                line.SetCost(0);
                line.Clear();
            }
            else
            {
                var full = line._cost;
                Saves.Get.Batch(() =>
                {
                    Saves.Get.AddInt(SoldKey(i), full);
                    Saves.Get.AddBool(OpenedKey(i), true);
                });
            }
        }
        foreach (var line in _currencyes) line.ShowValues();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (FillKind.Filler(other) is not SnakeSlotsPool tower || _currentSnakeSlotsPool != null) return;
        // The next portal of a chain appears where the carrier stands: it gets a clear moment, not a bill.
        if (Time.FixedStepCount == _appearedAtStep) return;
        _currentSnakeSlotsPool = tower;
        if (tower.IsHelper && !_forHelper) return;
        var target = Activatable();
        if (target == null) return;
        target.SetSnakeSlotsPool(tower);
        if (!target.CheckActivation()) return;
        CheckCostCountIn(tower);
        FillKind.SwellOn(_parent, ref _startScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (FillKind.Filler(other) is not SnakeSlotsPool tower || tower != _currentSnakeSlotsPool) return;
        _currentSnakeSlotsPool = null;
        _percentFill = FillKind.AfterLeave(_percentFill);
        _isActive = false;
        FillKind.SwellOff(_parent, _startScale);
        foreach (var line in _currencyes) line.ChangeTextColor(Currency.Met);
    }

    /// <summary>
    /// The payment pass: takes from the tower, in slot order, the items each resource line still owes,
    /// storing each line's debt as it falls; then the ring may fill if nothing is owed and the coins suffice.
    /// </summary>
    public void CheckCostCountIn(SnakeSlotsPool tower)
    {
        // The debts written in one pass land together.
        Saves.Get.Batch(() =>
        {
            for (var i = 1; i < _currencyes.Count; i++)
            {
                var line = _currencyes[i];
                var delay = 0f;
                foreach (var item in tower.GetSlotByType(line._currencyType))
                {
                    if (line._cost <= 0) break;
                    item.Unload(Transform, delay, false, true);
                    line.DecreaseCost(item);
                    Saves.Get.AddInt(SoldKey(i), line._cost);
                    item.Unloaded += line.ShowFakeCost;
                    tower.RemoveFromSlot(item);
                    delay += ItemGap;
                }
                line.ChangeTextColor(line._cost <= 0 ? Currency.Met : Currency.Short);
            }
        });
        if (_currencyes.Count == 0) return;
        if (StoredRanges.Balance(Keys.WalletCoin) < _currencyes[0]._cost)
        {
            _currencyes[0].ChangeTextColor(Currency.Short);
            return;
        }
        for (var i = 1; i < _currencyes.Count; i++)
        {
            if (_currencyes[i]._cost > 0) return;
        }
        _isActive = true;
    }

    protected override void OnFixedStep()
    {
        // The pace is always the farmer's, whoever stands in the portal; with him at rest, the standing rate.
        if (_isActive) _percentFill = FillKind.Step(_percentFill, _farmerMover?.Speed ?? 0f);
        if (FillKind.IsFull(_percentFill)) Complete();
        if (_circleImage != null) _circleImage.FillAmount = _percentFill;
    }

    private void Complete()
    {
        _percentFill = 0f;
        _isActive = false;
        _pendingCharge = _currencyes.Count > 0 ? _currencyes[0]._cost : 0;
        if (_nextShowTarget != null && _cameraTarget != null)
        {
            _cameraTarget.MoveToPoint(_nextShowTarget, 0f, ShowBackDelay);
            Invoke(nameof(Activate), ShowActivateDelay);
        }
        else
        {
            Activate();
        }
        Invoke(nameof(ResetCircleFill), ResetDelay);
    }

    private void Activate()
    {
        var charge = _pendingCharge;
        _pendingCharge = 0;
        // What opens and the coins it costs are stored as one, so no quit in between loses either.
        Saves.Get.Batch(() =>
        {
            Log.Diagnostic("ACTIVATE");
            Activatable()?.Activate();
            if (charge != 0) _wallet?.ChangeCoinCount(-charge);
        });
        foreach (var o in _objectsForDisable) o.SetActive(false);
        SendAnalytics();
        Activated?.Invoke();
    }

    private void ResetCircleFill()
    {
        _percentFill = 0f;
        _isActive = false;
    }

    /// <summary>Sends the portal's analytics event alone.</summary>
    private void SendAnalytics()
    {
        if (_tutorialEventType != TutorialEventType.None) GAInstance.Get.CirclePortalEvent(_tutorialEventType, _tutorialID);
    }

    /// <summary>A watched rewarded video: opens at once, charging and taking nothing.</summary>
    public void UpgradeByReward(int rewardID) => Activate();

    private IActivatableByPortal? Activatable()
    {
        if (_activatableObject == null) return null;
        foreach (var c in _activatableObject.Components)
        {
            if (c is IActivatableByPortal a && !c.IsDestroyed) return a;
        }
        return null;
    }

    private string SoldKey(int line) => Keys.CirclePortal(Keys.CirclePortalSold, _id, line);

    private string OpenedKey(int line) => Keys.CirclePortal(Keys.CirclePortalOpened, _id, line);
}
