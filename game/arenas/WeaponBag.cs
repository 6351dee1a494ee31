using System.Globalization;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>
/// The bag the snake carries weapons in. Its contents are only the stored counts per kind; the model and
/// the HUD counters show them. At the weapon market every weapon flies out to be sold.
/// </summary>
public sealed class WeaponBag : Behaviour
{
    public const float UnloadInterval = 0.1f;

    internal List<GameObject?> _weaponTemplates = new();
    internal List<Label?> _countTexts = new();
    internal List<GameObject?> _countUiObjects = new();
    internal WeaponMarket? _weaponMarket;
    internal GameObject? _model;

    /// <summary>Raised when an unload has sent out the last weapon.</summary>
    public event Action? Unloaded;

    public static string CountKey(int kind) => Keys.With(Keys.WeaponsCount, kind);

    public static int Count(int kind) => StoredRanges.Amount(CountKey(kind));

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
        var count = Count(index) + 1;
        Saves.Get.AddInt(CountKey(index), count);
        if (index < _countTexts.Count && _countTexts[index] is { } label) label.Text = count.ToString(CultureInfo.InvariantCulture);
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

    /// <summary>Sends every weapon, kind by kind, 0.1 s apart, to <paramref name="target"/>.</summary>
    public void Unload(Transform target)
    {
        var t = 0f;
        for (var i = 0; i < _countTexts.Count; i++)
        {
            var template = i < _weaponTemplates.Count ? _weaponTemplates[i] : null;
            var n = Count(i);
            for (var j = 0; j < n; j++)
            {
                if (template != null)
                {
                    var copy = Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity);
                    if (copy.GetComponent<Item>() is { } weapon)
                    {
                        weapon.Unload(target, t, false, false);
                        if (_weaponMarket != null) weapon.Unloaded += _weaponMarket.ShowCoins;
                        weapon.Unloaded += ShowValues;
                    }
                }
                Saves.Get.AddInt(CountKey(i), Count(i) - 1);
                t += UnloadInterval;
            }
        }
        Invoke(nameof(DisableModel), t);
    }

    public void DisableModel()
    {
        _model?.SetActive(false);
        Unloaded?.Invoke();
    }

    /// <summary>Shows the stored counts; as an arrival handler it lets go of the item first.</summary>
    public void ShowValues(Item? item)
    {
        if (item != null) item.Unloaded -= ShowValues;
        for (var i = 0; i < _countTexts.Count; i++)
        {
            if (_countTexts[i] is { } label) label.Text = Count(i).ToString(CultureInfo.InvariantCulture);
        }
        CheckUiShow();
    }

    private void CheckUiShow()
    {
        for (var i = 0; i < _countUiObjects.Count; i++) _countUiObjects[i]?.SetActive(Count(i) > 0);
    }
}
