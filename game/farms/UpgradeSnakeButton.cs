/*
 * Sells snake levels one at a time on top of the fill pad base class, which is given the price,
 * the label rows and the purchase itself. Everything hangs on one cached level: it is read from
 * storage when the pad is enabled, picks the entry of the price list, and is read again once a
 * purchase has been stored. The purchase therefore has two halves, the first working with the old
 * level and the second with the new one.
 */
using Talvorin.Arenas;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Unlocking;

namespace Talvorin.Farms;

/// <summary>
/// The pad that buys the next snake level: the price is the bought level's entry of the price list.
/// While a snake head stands on it and the balances cover that price its circle fills; full, it takes
/// the price, stores the new level, refreshes the snake's looks and recolours its labels for the next level.
/// </summary>
public sealed class UpgradeSnakeButton : FillPad
{
    /// <summary>
    /// Compared with the level after a purchase, whereas the equal-valued constant below is
    /// compared with the level before it, so the two apply to different purchases.
    /// </summary>
    public const int NestLevel = 5;
    public const int BigUpgradeLevel = 5;

    [Wired]
    internal Wallet? _wallet;
    [Wired]
    internal TutorArrow? _tutorArrow;
    [Wired]
    internal GameObject? _confetti;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    internal List<SnakeUpgradeLevelPriceData> _snakeLevelUpgradePriceData = new();
    internal ChangeSnakeMesh? _changeSnakeMesh;
    internal ChangeCanvasSnakeUpgrade? _changeCanvasSnakeUpgrade;
    [Wired]
    internal SnakeProgressBar? _snakeProgressBar;
    [Wired]
    internal GameObject? _parent;
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_1 = [];
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_2 = [];
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_3 = [];
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_4 = [];
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_5 = [];
    [Wired(Optional = true, Why = "a price line the pad does not ask for has no label")]
    internal WorldText?[] _text_6 = [];
    internal GameObject? _upgradeSnakeButton;
    internal GameObject? _nestButton;
    internal GameObject? _newSkinPopUp;
    [Wired]
    internal ArenasPool? _arenasPool;
    /// <summary>
    /// Cached copy of the stored level, also the index into the price list; it must be reread after
    /// a purchase or the pad would go on asking the old price.
    /// </summary>
    internal int _snakeLevel;

    public int SnakeLevel => _snakeLevel;

    /// <summary>The price of the next level; a level beyond the list is not for sale.</summary>
    protected override int[]? Price => _snakeLevel < _snakeLevelUpgradePriceData.Count ? PadPrice.Of(_snakeLevelUpgradePriceData[_snakeLevel]) : null;

    protected override void OnEnabled() => _snakeLevel = StoredRanges.SnakeLevel();

    /// <summary>
    /// Turns the six columns, one per price line, into rows of six labels. The longest column sets
    /// the row count and shorter ones give null: with lengths 2, 1, 0, 0, 0, 0 the second row holds
    /// one label and five nulls.
    /// </summary>
    protected override IEnumerable<WorldText?[]> LabelRows
    {
        get
        {
            WorldText?[][] columns = [_text_1, _text_2, _text_3, _text_4, _text_5, _text_6];
            var rows = columns.Max(c => c.Length);
            for (var i = 0; i < rows; i++) yield return columns.Select(c => i < c.Length ? c[i] : null).ToArray();
        }
    }

    public override FillKind FillKind => FillKinds.LevelPad;

    protected override Transform? Visual => _parent?.Transform;

    protected override void Buy(int[] price)
    {
        Saves.Get.Batch(() =>
        {
            if (StoredRanges.TutorPhase() == 5)
            {
                Saves.Get.AddInt(Keys.TutorStep, 6);
                _tutorArrow?.UpdateTutorStep();
            }
            if (_confetti != null) Instantiate(_confetti, Transform.Position, System.Numerics.Quaternion.Identity);
            // The cached level is still the old one here, so this branch runs on the purchase from
            // 5 to 6.
            if (_snakeLevel == BigUpgradeLevel)
            {
                _sounds?.BigUpgradeSound();
                _newSkinPopUp?.SetActive(true);
            }
            else
            {
                _sounds?.UpgradeSound();
            }
            _vibration?.Vibrate();
            PadPrice.Pay(_wallet, price);
            Saves.Get.AddInt(Keys.SnakeLevel, _snakeLevel + 1);
        });
        _snakeLevel = StoredRanges.SnakeLevel();
        _arrowCanGoToTarget?.SetTarget();
        _changeCanvasSnakeUpgrade?.ActivateCanvas();
        Log.Diagnostic("checkLEVEL");
        _arenasPool?.CheckLevelUp(_snakeLevel);
        _changeSnakeMesh?.ActivateMesh();
        _snakeProgressBar?.UpdateProgress();
        // The level is now the new one: going from 4 to 5 swaps the upgrade button for the nest
        // button, going from 5 to 6 swaps them back, and other levels leave both alone.
        if (_snakeLevel == NestLevel)
        {
            _upgradeSnakeButton?.SetActive(false);
            _nestButton?.SetActive(true);
        }
        else if (_snakeLevel == NestLevel + 1)
        {
            _upgradeSnakeButton?.SetActive(true);
            _nestButton?.SetActive(false);
        }
        // Whitening comes first, as it would otherwise wipe the colours set for the new price.
        Whiten();
        ColorLabels();
    }
}
