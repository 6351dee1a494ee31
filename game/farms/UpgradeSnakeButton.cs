using Talvorin.Arenas;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.Farms;

/// <summary>
/// The pad that buys the next snake level: the price is the bought level's entry of the price list.
/// While a snake head stands on it and the balances cover that price its circle fills; full, it takes
/// the price, stores the new level, refreshes the snake's looks and recolours its labels for the next level.
/// </summary>
public sealed class UpgradeSnakeButton : Behaviour
{
    public const float FillStep = 0.015f;
    public const float TouchScale = 3.5f;
    public const float RestScale = 3f;
    public const float ScaleSeconds = 0.1f;
    public const int NestLevel = 5;
    public const int BigUpgradeLevel = 5;

    internal ArrowMustGoToTarget? _arrowGoToTarget;
    internal ArrowCanGoToTarget? _arrowCanGoToTarget;
    internal TargetList? _targetList;
    internal Image? _circleImage;
    internal Wallet? _wallet;
    internal TutorArrow? _tutorArrow;
    internal GameObject? _confetti;
    internal Sounds? _sounds;
    internal Vibration? _vibration;
    internal float _percentFill;
    internal bool _goUp;
    internal List<int> money_value = new();
    internal List<SnakeUpgradeLevelPriceData> _snakeLevelUpgradePriceData = new();
    internal ChangeSnakeMesh? _changeSnakeMesh;
    internal ChangeCanvasSnakeUpgrade? _changeCanvasSnakeUpgrade;
    internal SnakeProgressBar? _snakeProgressBar;
    internal GameObject? _parent;
    internal WorldText?[] _text_1 = [];
    internal WorldText?[] _text_2 = [];
    internal WorldText?[] _text_3 = [];
    internal WorldText?[] _text_4 = [];
    internal WorldText?[] _text_5 = [];
    internal WorldText?[] _text_6 = [];
    internal GameObject? _upgradeSnakeButton;
    internal GameObject? _nestButton;
    internal GameObject? _newSkinPopUp;
    internal ArenasPool? _arenasPool;
    internal int _snakeLevel;

    public float PercentFill => _percentFill;

    public int SnakeLevel => _snakeLevel;

    /// <summary>The price of the next level; a level beyond the list is not for sale.</summary>
    private int[]? Price => _snakeLevel < _snakeLevelUpgradePriceData.Count ? PadPrice.Of(_snakeLevelUpgradePriceData[_snakeLevel]) : null;

    protected override void OnEnabled() => _snakeLevel = StoredRanges.SnakeLevel();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SnakeHead>() == null) return;
        _goUp = true;
        _parent?.Transform.ScaleTo(TouchScale, ScaleSeconds);
        ColorLabels();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<SnakeHead>() == null) return;
        _percentFill = 0f;
        _goUp = false;
        _parent?.Transform.ScaleTo(RestScale, ScaleSeconds);
        Whiten();
    }

    protected override void OnFixedStep()
    {
        if (_goUp && Price is { } price && PadPrice.Affordable(price)) _percentFill += FillStep;
        if (_percentFill > 1f) Upgrade();
        if (_circleImage != null) _circleImage.FillAmount = _percentFill;
    }

    private void Upgrade()
    {
        _percentFill = 0f;
        if (Price is not { } price) return;
        Saves.Get.Batch(() =>
        {
            if (Saves.Get.GetInt(Keys.TutorStep) == 5)
            {
                Saves.Get.AddInt(Keys.TutorStep, 6);
                _tutorArrow?.UpdateTutorStep();
            }
            if (_confetti != null) Instantiate(_confetti, Transform.Position, System.Numerics.Quaternion.Identity);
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
        Log.Info("checkLEVEL");
        _arenasPool?.CheckLevelUp(_snakeLevel);
        _changeSnakeMesh?.ActivateMesh();
        _snakeProgressBar?.UpdateProgress();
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
        Whiten();
        ColorLabels();
    }

    private void ColorLabels()
    {
        if (Price is not { } price) return;
        for (var i = 0; i < _text_1.Length; i++)
        {
            WorldText?[] labels = [_text_1[i], At(_text_2, i), At(_text_3, i), At(_text_4, i), At(_text_5, i), At(_text_6, i)];
            PadPrice.ColorLabels(labels, price, _arrowGoToTarget, _targetList, money_value);
        }
    }

    private void Whiten()
    {
        foreach (var array in new[] { _text_1, _text_2, _text_3, _text_4, _text_5, _text_6 }) PadPrice.Whiten(array);
    }

    private static WorldText? At(WorldText?[] array, int i) => i < array.Length ? array[i] : null;
}
