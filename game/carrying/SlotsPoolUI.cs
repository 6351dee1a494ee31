using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// The HUD list of what the player's tower carries: one row per kind with its icon and count, above a
/// label of carried over the tower's usable slots. During two tutorial steps, while there is a tutorial
/// to advance, the first row counts toward three instead.
/// The panel's place and height are kept in its own canvas units and drawn scaled onto the screen.
/// </summary>
public sealed class SlotsPoolUI : Behaviour
{
    private const int StepDone = 2;
    private const int CatchingStep = 1;
    private const int MarketStep = 2;
    private const int LevelUpStep = 5;
    private const int ProduceStep = 6;

    [Wired]
    internal GameObject? _slotUiTemplate;
    [Wired(Optional = true, Why = "a carrier's list without the tutorial rows shows only its kinds")]
    internal SlotUI? _tutorSlotChicken;
    [Wired(Optional = true, Why = "a carrier's list without the tutorial rows shows only its kinds")]
    internal SlotUI? _tutorSlotFlower;
    [Wired]
    internal Label? _countText;
    [Wired]
    internal Widget? _rectTransform;

    /// <summary>The tower this list shows; its usable slots are the capacity.</summary>
    [Wired]
    internal SnakeSlotsPool? _slotsPool;

    /// <summary>Screen reference pixels per canvas unit of the panel.</summary>
    internal float _canvasScale = 0.5f;

    private readonly List<SlotUI> _slotsItems = new();
    private int _totalCount;

    /// <summary>The rows shown, in the order their kinds first came.</summary>
    public IReadOnlyList<SlotUI> Rows => _slotsItems;

    /// <summary>The panel centre's anchored y, in canvas units, for the rows shown.</summary>
    public float AnchoredY => SlotsPanelLayout.AnchoredY(_slotsItems.Count);

    /// <summary>The panel's height, in canvas units, for the rows shown.</summary>
    public float Height => SlotsPanelLayout.Height(_slotsItems.Count);

    /// <summary>The capacity the label shows: the tower's usable slots, or without a tower those of the bought level.</summary>
    public int Capacity => _slotsPool?.Capacity ?? SnakeSlotsPool.SlotCountForLevel(StoredRanges.SnakeLevel());

    protected override void OnEnabled() => UpdateValues();

    /// <summary>One item of the item's kind went into the tower.</summary>
    public void AddCurrency(Item item)
    {
        var kind = item.WalletCurrencyType;
        if (_slotsItems.Count == 0) StartList(kind);
        else if (!CountInRows(kind)) AddRow(kind);
        _totalCount++;
        UpdateValues();
    }

    /// <summary>One item of the item's kind left the tower; a row counted down to nothing goes.</summary>
    public void DecreaseCurrency(Item item)
    {
        for (var i = _slotsItems.Count - 1; i >= 0; i--)
        {
            var row = _slotsItems[i];
            if (row.CurrencyType != item.WalletCurrencyType) continue;
            row.DecreaseCount();
            if (row.CurrentCount > 0) continue;
            _slotsItems.RemoveAt(i);
            RemoveRow(row);
        }
        _totalCount--;
        UpdateValues();
    }

    /// <summary>Refreshes the capacity label and lays the panel and its rows out.</summary>
    public void UpdateValues()
    {
        if (_countText != null)
        {
            // A tower with no slots (away from the farm) has nothing to count: its label goes.
            var capacity = Capacity;
            _countText.Text = string.Format(CultureInfo.InvariantCulture, "  {0}/{1}", _totalCount, capacity);
            _countText.GameObject.SetActive(capacity > 0 || _totalCount > 0);
        }
        PlacePanel();
        StackRows();
    }

    private void StartList(WalletCurrencyType kind)
    {
        var tutorRow = TutorRowForFirstItem();
        if (tutorRow == null)
        {
            AddRow(kind);
            return;
        }
        tutorRow.SetType(kind);
        tutorRow.AddCountTutor();
        _slotsItems.Add(tutorRow);
        tutorRow.GameObject.SetActive(true);
    }

    /// <summary>Counts the item in the rows of its kind; false when there is none.</summary>
    private bool CountInRows(WalletCurrencyType kind)
    {
        var counting = TutorRowCounting();
        var matched = false;
        foreach (var row in _slotsItems)
        {
            if (row.CurrencyType != kind) continue;
            matched = true;
            if (row == counting) row.AddCountTutor();
            else row.AddCount();
        }
        return matched;
    }

    private void AddRow(WalletCurrencyType kind)
    {
        if (_slotUiTemplate == null) return;
        var row = Instantiate(_slotUiTemplate, Transform).GetComponent<SlotUI>();
        if (row == null) return;
        row.SetType(kind);
        row.AddCount();
        _slotsItems.Add(row);
    }

    /// <summary>A tutorial row is hidden, ready to count again; any other row is destroyed.</summary>
    private void RemoveRow(SlotUI row)
    {
        if (row == _tutorSlotChicken || row == _tutorSlotFlower) row.GameObject.SetActive(false);
        else Destroy(row.GameObject);
    }

    /// <summary>
    /// The tutorial row the first carried item goes to: the catching step's, else the produce step's while
    /// it runs. A row with no tutorial to advance is never used: it would count toward a goal nothing completes.
    /// </summary>
    private SlotUI? TutorRowForFirstItem()
    {
        if (!IsDone(CatchingStep) && _tutorSlotChicken is { CanAdvance: true }) return _tutorSlotChicken;
        return IsProduceStepRunning() && _tutorSlotFlower is { CanAdvance: true } ? _tutorSlotFlower : null;
    }

    /// <summary>The tutorial row that still counts toward three, if any.</summary>
    private SlotUI? TutorRowCounting()
    {
        var row = !IsDone(MarketStep) ? _tutorSlotChicken : IsProduceStepRunning() ? _tutorSlotFlower : null;
        return row is { CanAdvance: true } ? row : null;
    }

    /// <summary>The level-up step is done and the produce step is not.</summary>
    private static bool IsProduceStepRunning() => IsDone(LevelUpStep) && !IsDone(ProduceStep);

    private static bool IsDone(int step) => StoredRanges.TutorMark(step) == StepDone;

    private void PlacePanel()
    {
        if (_rectTransform == null) return;
        _rectTransform.Offset = _rectTransform.Offset with { Y = -AnchoredY * _canvasScale };
        _rectTransform.Size = _rectTransform.Size with { Y = Height * _canvasScale };
    }

    private void StackRows()
    {
        for (var i = 0; i < _slotsItems.Count; i++)
        {
            var row = _slotsItems[i].GetComponent<Widget>();
            if (row != null) row.Offset = row.Offset with { Y = i * SlotsPanelLayout.RowHeight * _canvasScale };
        }
    }
}
