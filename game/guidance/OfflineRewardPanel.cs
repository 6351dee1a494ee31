using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Guidance;

/// <summary>
/// The welcome-back window: after a real quit it shows every bought farm's herd and bought arena's crowd as the
/// time away left them, with what the time away added beside each ("15 (+7)"). Kinds not opened yet are left
/// out. While it shows, play waits until it is closed.
/// </summary>
public sealed class OfflineRewardPanel : Behaviour
{
    public const float ShowDelay = 0.5f;

    internal AnimalInstatiateData? _animalInstatiateChickenData;
    internal AnimalInstatiateData? _animalInstatiateDuckData;
    internal AnimalInstatiateData? _animalInstatiateSheepData;
    internal AnimalInstatiateData? _animalInstatiatePigData;
    internal AnimalInstatiateData? _animalInstatiateCowData;
    [Wired]
    internal Label? _chickenText;
    [Wired]
    internal Label? _duckText;
    [Wired]
    internal Label? _sheepText;
    [Wired]
    internal Label? _pigText;
    [Wired]
    internal Label? _cowText;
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
    internal GameObject? _offlineRewardParent;

    /// <summary>The pass that ran at this load, for the gains; without it the counts show alone.</summary>
    [Wired]
    internal OfflineRespawn? _offlineRespawn;

    /// <summary>Sounds the window's arrival; may be empty.</summary>
    [Wired]
    internal Sounds? _sounds;

    /// <summary>Each count's whole row (its name and count), hidden for a kind not opened yet; a missing one hides the count alone.</summary>
    internal GameObject?[]? _rows;

    /// <summary>Called once the shown rows are known, with their indices (farms 0..4, then arenas 5..9), to lay them out.</summary>
    internal Action<IReadOnlyList<int>>? _layOut;

    protected override void OnFirstFrame()
    {
        Invoke(nameof(ActivatePanel), ShowDelay);
        SetValue();
    }

    public void SetValue()
    {
        var shown = new List<int>();
        Label?[] labels = [_chickenText, _duckText, _sheepText, _pigText, _cowText, _cavemanText, _romanText, _archerText, _clerkText, _spacemanText];
        for (var i = 0; i < labels.Length; i++)
        {
            var farm = i < StoredRanges.FarmCount;
            var n = farm ? i : i - StoredRanges.FarmCount;
            var open = StoredRanges.State(Keys.With(farm ? Keys.FarmSold : Keys.ArenaSold, n)) == PurchaseState.Bought;
            var key = Keys.With(farm ? Keys.AnimalCount : Keys.ArenaHumanCount, n);
            var gain = farm ? _offlineRespawn?.FarmGain(n) : _offlineRespawn?.ArenaGain(n);
            var label = labels[i];
            var row = _rows is { } rows && i < rows.Length ? rows[i] : null;
            if (row != null) row.SetActive(open);
            else if (!open) label?.GameObject.SetActive(false);
            if (!open || label == null) continue;
            label.Text = CountText(StoredRanges.Amount(key), gain);
            shown.Add(i);
        }
        _layOut?.Invoke(shown);
    }

    /// <summary>The text of one count: the stored total, and what the time away added when that is known.</summary>
    public static string CountText(int count, int? gain) =>
        gain is { } g ? string.Format(CultureInfo.InvariantCulture, "{0} (+{1})", count, g) : count.ToString(CultureInfo.InvariantCulture);

    public void ActivatePanel()
    {
        if (!Saves.Get.GetBool(Keys.OfflineRewardWindow))
        {
            Destroy(this);
            return;
        }
        Saves.Get.AddBool(Keys.OfflineRewardWindow, false);
        if (_offlineRewardParent == null) return;
        _offlineRewardParent.SetActive(true);
        _sounds?.WhooeSound();
        Scene?.HoldPlay(_offlineRewardParent);
    }
}
