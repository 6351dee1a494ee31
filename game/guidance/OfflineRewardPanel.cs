using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The welcome-back window: after a real quit it shows every herd and crowd as the time away left them.</summary>
public sealed class OfflineRewardPanel : Behaviour
{
    public const float ShowDelay = 0.5f;

    internal AnimalInstatiateData? _animalInstatiateChickenData;
    internal AnimalInstatiateData? _animalInstatiateDuckData;
    internal AnimalInstatiateData? _animalInstatiateSheepData;
    internal AnimalInstatiateData? _animalInstatiatePigData;
    internal AnimalInstatiateData? _animalInstatiateCowData;
    internal Label? _chickenText;
    internal Label? _duckText;
    internal Label? _sheepText;
    internal Label? _pigText;
    internal Label? _cowText;
    internal Label? _cavemanText;
    internal Label? _romanText;
    internal Label? _archerText;
    internal Label? _clerkText;
    internal Label? _spacemanText;
    internal GameObject? _offlineRewardParent;

    protected override void OnFirstFrame()
    {
        Invoke(nameof(ActivatePanel), ShowDelay);
        SetValue();
    }

    public void SetValue()
    {
        Show(_chickenText, Keys.With(Keys.AnimalCount, 0));
        Show(_duckText, Keys.With(Keys.AnimalCount, 1));
        Show(_sheepText, Keys.With(Keys.AnimalCount, 2));
        Show(_pigText, Keys.With(Keys.AnimalCount, 3));
        Show(_cowText, Keys.With(Keys.AnimalCount, 4));
        Show(_cavemanText, Keys.With(Keys.ArenaHumanCount, 0));
        Show(_romanText, Keys.With(Keys.ArenaHumanCount, 1));
        Show(_archerText, Keys.With(Keys.ArenaHumanCount, 2));
        Show(_clerkText, Keys.With(Keys.ArenaHumanCount, 3));
        Show(_spacemanText, Keys.With(Keys.ArenaHumanCount, 4));
    }

    private static void Show(Label? label, string key)
    {
        if (label != null) label.Text = StoredRanges.Amount(key).ToString(CultureInfo.InvariantCulture);
    }

    public void ActivatePanel()
    {
        if (!Saves.Get.GetBool(Keys.OfflineRewardWindow))
        {
            Destroy(this);
            return;
        }
        _offlineRewardParent?.SetActive(true);
        Saves.Get.AddBool(Keys.OfflineRewardWindow, false);
    }
}
