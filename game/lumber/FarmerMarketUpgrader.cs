using System.Globalization;
using System.Numerics;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Lumber;

/// <summary>
/// A build pad beside a market stall or the piers. The farmer's timbers land on it one by one; each of its two
/// stages, once paid in full, upgrades what it stands beside. When both are done it opens the next pad of its
/// chain and puts itself away. Its stage and the timbers delivered towards the next one are kept, and written
/// in one go, so a restart loses no timber.
/// </summary>
public sealed class FarmerMarketUpgrader : Behaviour, ITimberAddable
{
    public const int TopStage = 2;
    public const float LandingRise = 1f;
    public const float JumpPower = 10f;
    public const float JumpSeconds = 0.5f;

    /// <summary>The pad's number: the suffix of its keys.</summary>
    internal int _id;
    [Wired(Optional = true, Why = "the last pad of a chain opens nothing")]
    internal FarmerMarketUpgrader? _nextUpgrader;
    [Wired]
    internal Transform? _unloadPoint;
    [Wired]
    internal GameObject? _upgradableObject;
    internal int _totalCostStage1 = 10;
    internal int _totalCostStage2 = 20;
    [Wired]
    internal WorldText? _countText;
    [Wired]
    internal Image? _circleImage;
    [Wired(Optional = true, Why = "a silent pad plays no upgrade sound")]
    internal Sounds? _sounds;
    [Wired]
    internal GameObject? _canvas;
    [Wired]
    internal Collider? _collider;
    internal int _currentStage;
    internal int _currentCost;
    internal int _totalCost;

    // The stored stage is applied to the upgradable once per build of the farm, however often the pad is switched on.
    private bool _restored;

    /// <summary>Both stages are done: the unloader stops here.</summary>
    public event Action? Fulled;

    public int Id => _id;

    public int CurrentStage => _currentStage;

    /// <summary>Timbers delivered in the current stage.</summary>
    public int Delivered => _currentCost;

    /// <summary>Timbers the current stage needs.</summary>
    public int Needed => _totalCost;

    public FarmerMarketUpgrader? Next => _nextUpgrader;

    public IUpgradable? Upgradable => _upgradableObject?.Components.OfType<IUpgradable>().FirstOrDefault();

    /// <summary>Whether the pad is open (stored).</summary>
    public bool IsOpen => StoredRanges.Switch(Keys.With(Keys.MarketUpgraderOpen, _id), 0) == 1;

    public static int StoredStage(int id) => StoredRanges.Count(Keys.With(Keys.MarketUpgraderStage, id), TopStage);

    /// <summary>Timbers kept towards the stage after <paramref name="stage"/>, read within what that stage needs.</summary>
    public static int StoredProgress(int id, int needed) => StoredRanges.Count(Keys.With(Keys.MarketUpgraderProgress, id), Math.Max(0, needed - 1));

    protected override void OnEnabled()
    {
        if (!IsOpen)
        {
            Show(false);
            return;
        }
        Show(true);
        var stage = StoredStage(_id);
        var upgrade = !_restored;
        _restored = true;
        if (stage >= TopStage)
        {
            _currentStage = TopStage;
            if (upgrade)
            {
                Upgrade();
                Upgrade();
            }
            Disable();
            Refresh();
            return;
        }
        _currentStage = stage;
        _totalCost = NeededAt(stage);
        _currentCost = StoredProgress(_id, _totalCost);
        if (stage == 1 && upgrade) Upgrade();
        Refresh();
    }

    /// <summary>Opens the pad at its first stage (the wood area opening, or the pad before it in its chain finishing).</summary>
    public void SetOpened()
    {
        _restored = true;
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderOpen, _id), 1);
            Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderStage, _id), 0);
            Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderProgress, _id), 0);
        });
        _currentStage = 0;
        Show(true);
        _currentCost = 0;
        _totalCost = NeededAt(0);
        Refresh();
        CheckFull();
        Log.Info("OPENED");
    }

    /// <summary>
    /// Takes one timber: it flies onto the pad and the stage moves on by one. A finished pad refuses it and
    /// leaves it where it is. The count and any stage it completes are written together, inside whatever
    /// batch the caller holds (the stack's record of the timber leaving joins it).
    /// </summary>
    public void AddTimber(Timber timber) => TakeTimber(timber);

    /// <summary>Takes one timber (none: counted without a flight); false when the pad refused it.</summary>
    public bool TakeTimber(Timber? timber)
    {
        if (_currentStage >= TopStage || _totalCost <= 0)
        {
            Fulled?.Invoke();
            return false;
        }
        if (timber != null && _unloadPoint != null) timber.FlyTo(_unloadPoint.Position + new Vector3(0f, LandingRise, 0f), JumpPower, JumpSeconds);
        _currentCost++;
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderProgress, _id), _currentCost);
            Refresh();
            CheckFull();
        });
        return true;
    }

    private int NeededAt(int stage) => Math.Max(1, stage == 0 ? _totalCostStage1 : _totalCostStage2);

    private void CheckFull()
    {
        if (_currentCost != _totalCost) return;
        var stage = _currentStage;
        _currentStage = stage + 1;
        if (stage == 0)
        {
            _currentCost = 0;
            _totalCost = NeededAt(1);
            Store(1, 0);
            Upgrade();
        }
        else
        {
            Store(TopStage, 0);
            Upgrade();
            Disable();
        }
        Refresh();
        _sounds?.UpgraderSound();
    }

    // The stage and the progress towards the next one always agree in the store.
    private void Store(int stage, int progress) => Saves.Get.Batch(() =>
    {
        Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderStage, _id), stage);
        Saves.Get.AddInt(Keys.With(Keys.MarketUpgraderProgress, _id), progress);
    });

    private void Upgrade() => Upgradable?.Upgrade();

    /// <summary>Both stages done: the next pad opens, the unloader stops, and this pad goes away.</summary>
    public void Disable()
    {
        if (_nextUpgrader != null && !_nextUpgrader.IsOpen)
        {
            _nextUpgrader.GameObject.SetActive(true);
            _nextUpgrader.SetOpened();
        }
        Fulled?.Invoke();
        GameObject.SetActive(false);
    }

    private void Show(bool open)
    {
        _canvas?.SetActive(open);
        if (_collider != null) _collider.Enabled = open;
    }

    private void Refresh()
    {
        if (_countText != null) _countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentCost, _totalCost);
        if (_circleImage != null) _circleImage.FillAmount = _totalCost > 0 ? (float)_currentCost / _totalCost : 1f;
    }
}
