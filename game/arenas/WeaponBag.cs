using System.Globalization;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>
/// The bag the snake carries weapons in. Its contents are only the stored counts per kind; the model and
/// the HUD counters show them. At the weapon market the bag is emptied in one write and its weapons fly out
/// to be sold; the counters count down as they land.
/// </summary>
public sealed class WeaponBag : Behaviour
{
    public const float UnloadInterval = 0.1f;

    /// <summary>The most weapons of one kind the bag holds; a crush with a full bag adds none of that kind.</summary>
    public const int MostOfAKind = 999;

    /// <summary>
    /// The most weapons of one kind that fly out of one sale. A bigger count flies as this many bundles,
    /// each worth its share, so a sale stays a few seconds long whatever the bag holds.
    /// </summary>
    public const int MostFlightsOfAKind = 10;

    internal List<GameObject?> _weaponTemplates = new();
    internal List<Label?> _countTexts = new();
    internal List<GameObject?> _countUiObjects = new();
    [Wired(Optional = true, Why = "the weapon market stands on the farm: in an arena the bag only fills")]
    internal WeaponMarket? _weaponMarket;
    [Wired]
    internal GameObject? _model;

    // The weapons still flying to the market, by the copy that carries them: its kind and how many it stands for.
    private readonly Dictionary<Item, (int Kind, int Units)> _flights = new();
    private readonly List<int> _flying = new();

    /// <summary>Raised when an unload has sent out the last weapon.</summary>
    public event Action? Unloaded;

    public static string CountKey(int kind) => Keys.With(Keys.WeaponsCount, kind);

    /// <summary>The stored count of a kind, kept to 0..<see cref="MostOfAKind"/>.</summary>
    public static int Count(int kind) => StoredRanges.Count(CountKey(kind), MostOfAKind);

    public static int KindIndex(WeaponType type) => type switch
    {
        WeaponType.Bow => 2,
        WeaponType.Sword => 1,
        _ => 0,
    };

    protected override void OnEnabled()
    {
        ShowValues(null);
        _model?.SetActive(CheckCount());
    }

    public void AddWeapon(WeaponType type)
    {
        var index = KindIndex(type);
        var count = Math.Min(MostOfAKind, Count(index) + 1);
        Saves.Get.AddInt(CountKey(index), count);
        if (index < _countTexts.Count && _countTexts[index] is { } label) label.Text = Shown(index).ToString(CultureInfo.InvariantCulture);
        _model?.SetActive(true);
        CheckUiShow();
    }

    public bool CheckCount()
    {
        for (var i = 0; i < _countTexts.Count; i++)
        {
            if (Count(i) > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Empties the bag towards <paramref name="target"/>: every kind's count goes to 0 in one write and its
    /// weapons fly out kind by kind, 0.1 s apart (at most <see cref="MostFlightsOfAKind"/> of a kind, a
    /// bundle each beyond that). Returns what the weapons sent are worth in coins, for the caller to pay in
    /// the same write. A kind without a template to fly stays in the bag.
    /// </summary>
    public int Unload(Transform target)
    {
        var t = 0f;
        var worth = 0L;
        Saves.Get.Batch(() =>
        {
            for (var i = 0; i < _countTexts.Count; i++)
            {
                var template = i < _weaponTemplates.Count ? _weaponTemplates[i] : null;
                var n = Count(i);
                if (n == 0 || template?.GetComponent<Item>() == null) continue;
                var flights = Math.Min(n, MostFlightsOfAKind);
                for (var j = 0; j < flights; j++)
                {
                    var units = n / flights + (j < n % flights ? 1 : 0);
                    var weapon = Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity).GetComponent<Item>()!;
                    weapon.Unload(target, t, false, false);
                    _flights[weapon] = (i, units);
                    Flying(i, units);
                    if (_weaponMarket != null) weapon.Unloaded += _weaponMarket.ShowCoins;
                    weapon.Unloaded += ShowValues;
                    worth += (long)weapon.Cost * units;
                    t += UnloadInterval;
                }
                Saves.Get.AddInt(CountKey(i), 0);
            }
        });
        Invoke(nameof(DisableModel), t);
        return (int)Math.Clamp(worth, int.MinValue, int.MaxValue);
    }

    /// <summary>How many weapons a flying copy stands for (1 for anything the bag did not send).</summary>
    public int UnitsOf(Item weapon) => _flights.TryGetValue(weapon, out var flight) ? flight.Units : 1;

    public void DisableModel()
    {
        _model?.SetActive(false);
        Unloaded?.Invoke();
    }

    /// <summary>Shows the counts; as an arrival handler it lets go of the item first and counts it off the flying ones.</summary>
    public void ShowValues(Item? item)
    {
        if (item != null)
        {
            item.Unloaded -= ShowValues;
            if (_flights.Remove(item, out var flight)) Flying(flight.Kind, -flight.Units);
        }
        for (var i = 0; i < _countTexts.Count; i++)
        {
            if (_countTexts[i] is { } label) label.Text = Shown(i).ToString(CultureInfo.InvariantCulture);
        }
        CheckUiShow();
    }

    /// <summary>What a kind's counter shows: the stored count and the weapons of that kind still flying out.</summary>
    private int Shown(int kind) => (int)Math.Min(int.MaxValue, (long)Count(kind) + (kind < _flying.Count ? _flying[kind] : 0));

    private void Flying(int kind, int units)
    {
        while (_flying.Count <= kind) _flying.Add(0);
        _flying[kind] = Math.Max(0, _flying[kind] + units);
    }

    private void CheckUiShow()
    {
        for (var i = 0; i < _countUiObjects.Count; i++) _countUiObjects[i]?.SetActive(Shown(i) > 0);
    }
}
