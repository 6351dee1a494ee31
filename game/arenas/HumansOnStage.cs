/*
 * Counts kills by subtraction: enabling stores each era's waiting humans as a start count, and
 * UpdateText rereads the saved counts and shows the drop since then. Nothing here listens for
 * changes, so the labels stay as they are until UpdateText is called again. Enabling also opens
 * the current arena's panel.
 */
using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>The kill counter: per era, the humans crushed in this visit out of those waiting when it began.</summary>
public sealed class HumansOnStage : Behaviour
{
    [Wired]
    internal Label? _cavemanText;
    [Wired]
    internal Label? _romanText;
    [Wired]
    internal Label? _archerText;
    [Wired]
    internal Label? _clerkText;
    [Wired]
    internal Label? _spacemanText;
    [Wired]
    internal GameObject?[] _panels = [];
    internal int _startCountCaveman;
    internal int _startCountRoman;
    internal int _startCountArcher;
    internal int _startCountClerk;
    internal int _startCountSpaceman;

    private static int Stored(int arena) => StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, arena));

    protected override void OnEnabled()
    {
        _startCountCaveman = Stored(0);
        _startCountRoman = Stored(1);
        _startCountArcher = Stored(2);
        _startCountClerk = Stored(3);
        _startCountSpaceman = Stored(4);
        // Must follow the five reads above, since the labels are computed from the start counts.
        UpdateText();
        ShowPanel();
    }

    public void UpdateText()
    {
        Show(_cavemanText, _startCountCaveman, 0);
        Show(_romanText, _startCountRoman, 1);
        Show(_archerText, _startCountArcher, 2);
        Show(_clerkText, _startCountClerk, 3);
        Show(_spacemanText, _startCountSpaceman, 4);
    }

    /// <summary>
    /// With 5 at the start and 3 still stored, the label reads "2/5".
    /// </summary>
    private static void Show(Label? label, int start, int arena)
    {
        if (label == null) return;
        label.Text = (start - Stored(arena)).ToString(CultureInfo.InvariantCulture) + "/" + start.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens no panel until a location is stored and tutorial 0 is done.
    /// </summary>
    private void ShowPanel()
    {
        var saves = Saves.Get;
        if (!saves.HasKey(Keys.CurrentLocationNumber) || !saves.HasKey(Keys.With(Keys.TutorShowed, 0))) return;
        var location = StoredRanges.CurrentLocation();
        if (location <= 0 || StoredRanges.TutorMark(0) != StoredRanges.TutorStepDone) return;
        // Location 0 is the farm, so arena panels are shifted by one: location 3 opens _panels[2].
        var index = location - 1;
        if (index < _panels.Length) _panels[index]?.SetActive(true);
    }
}
