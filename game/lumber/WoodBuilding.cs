using System.Globalization;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// A house raised from the farmer's timbers in three visible stages. Each timber lowers the count still
/// needed; the stages show as the count falls, and the finished house invites one more guest to the bonfire.
/// The timbers given are kept, so the house stands as far as it was built after a restart.
/// </summary>
public sealed class WoodBuilding : Behaviour, ITimberAddable
{
    public const float LandingRise = 1f;
    public const float JumpPower = 15f;
    public const float JumpSeconds = 0.6f;

    [Wired]
    internal Transform? _unloadPoint;
    [Wired]
    internal List<GameObject> _stageModels = new();
    internal int _totalCost = 10;
    [Wired]
    internal WorldText? _countText;
    [Wired]
    internal GameObject? _iconImage;
    [Wired]
    internal PartymansSpawner? _partymansSpawner;
    internal int _currentStage;

    /// <summary>Timbers still needed.</summary>
    internal int _currentCost;

    private bool _restored;

    /// <summary>The house is complete: the unloader stops here.</summary>
    public event Action? Fulled;

    public int StillNeeded => _currentCost;

    public int TotalCost => _totalCost;

    public bool IsComplete => _currentCost <= 0;

    /// <summary>Timbers the house has been given so far (stored), within its cost.</summary>
    public int StoredCount => StoredRanges.Count(Keys.WoodBuildingCount, Math.Max(0, _totalCost));

    protected override void OnEnabled()
    {
        if (_restored) return;
        _restored = true;
        _currentCost = _totalCost - StoredCount;
        Refresh();
        ShowStage();
    }

    /// <summary>
    /// Takes one timber onto the house; the count given is written at once, inside whatever batch the caller
    /// holds. A complete house refuses the timber, which stays with the farmer.
    /// </summary>
    public void AddTimber(Timber timber) => TakeTimber(timber);

    /// <summary>Takes one timber (none: counted without a flight); false when the house refused it.</summary>
    public bool TakeTimber(Timber? timber)
    {
        if (IsComplete)
        {
            Fulled?.Invoke();
            return false;
        }
        if (timber != null && _unloadPoint != null) timber.FlyTo(_unloadPoint.Position + new Vector3(0f, LandingRise, 0f), JumpPower, JumpSeconds);
        _currentCost--;
        Saves.Get.Batch(() => Saves.Get.AddInt(Keys.WoodBuildingCount, _totalCost - _currentCost));
        Refresh();
        ShowStage();
        return true;
    }

    private void Refresh()
    {
        if (_countText != null) _countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, _currentCost), _totalCost);
    }

    /// <summary>Switches on the stage models the count has reached; they are never switched off.</summary>
    private void ShowStage()
    {
        var n = Math.Max(1, _stageModels.Count);
        var q = _totalCost / n;
        var left = _currentCost;
        if (left >= 2 * q && left > 0) return;
        if (left >= q && left > 0) Model(0);
        else if (left > 0)
        {
            Model(0);
            Model(1);
        }
        else
        {
            Model(0);
            Model(1);
            Model(2);
            _countText?.GameObject.SetActive(false);
            _iconImage?.SetActive(true);
            _partymansSpawner?.IncreasePartymansCount();
            Fulled?.Invoke();
        }
    }

    private void Model(int index)
    {
        if (index < _stageModels.Count) _stageModels[index].SetActive(true);
    }
}
