using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Persistence;

/// <summary>
/// A second, stand-alone wallet that keeps six balances of its own under literal keys ("Coin", "ChickenCoin",
/// ...), with its own labels, a caveman counter for the first tutorial phase and a shake of each balance's icon.
/// Nothing else in the game uses it; it acts only where a scene holds one. The tutorial arrow hears of the phase
/// it moves on to through <see cref="TutorStepAdvanced"/>.
/// </summary>
public sealed class Wallet_000 : Behaviour
{
    public const float ShakeCooldown = 0.25f;
    public const float ShakeSeconds = 0.25f;
    public const float ShakeStrength = 0.5f;
    public const int ShakeVibrato = 15;
    public const float ShakeRandomness = 90f;

    /// <summary>The tutorial phase that counts cavemen, and the one it moves on to at ten coins.</summary>
    public const int CavemanPhase = 1;
    public const int NextPhase = 2;
    public const int CavemanGoal = 10;

    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _coinText;
    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _chickenText;
    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _duckText;
    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _sheepText;
    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _pigText;
    [Wired(Optional = true, Why = "a wallet may keep a balance it does not show")] internal Label? _cowText;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _coinIcon;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _chickenIcon;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _duckIcon;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _sheepIcon;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _pigIcon;
    [Wired(Optional = true, Why = "an icon left out is not shaken")] internal GameObject? _cowIcon;
    [Wired(Optional = true, Why = "kept with the wallet's HUD; the wallet itself never shows or hides it")] internal GameObject? _exitFromArenaButton;
    [Wired(Optional = true, Why = "the caveman counter may be left off the HUD")] internal Label? _tutorCavemanText;
    [Wired(Optional = true, Why = "the caveman panel may be left off the HUD")] internal GameObject? _tutorCavemanPanel;

    internal float _coolDownTime;
    internal int _tutorCavemanCount;
    private int _coin;
    private int _chickenCoin;
    private int _duckCoin;
    private int _sheepCoin;
    private int _pigCoin;
    private int _cowCoin;

    /// <summary>Raised when ten coins move the tutorial from the caveman phase to the next; the tutorial arrow updates.</summary>
    public event Action? TutorStepAdvanced;

    public int Coin => _coin;
    public int ChickenCoin => _chickenCoin;
    public int DuckCoin => _duckCoin;
    public int SheepCoin => _sheepCoin;
    public int PigCoin => _pigCoin;
    public int CowCoin => _cowCoin;

    public int TutorCavemanCount => _tutorCavemanCount;

    protected override void OnCreated()
    {
        var saves = Saves.Get;
        _tutorCavemanCount = Read(LiteralKeys.TutorCavemanCount);
        saves.AddInt(LiteralKeys.TutorCavemanCount, _tutorCavemanCount);
        ShowCavemen();
        if (TutorStep() == CavemanPhase && saves.GetInt(LiteralKeys.LocationNumber, 0) == 1) _tutorCavemanPanel?.SetActive(true);
        _coin = Read(LiteralKeys.Coin);
        _chickenCoin = Read(LiteralKeys.ChickenCoin);
        _duckCoin = Read(LiteralKeys.DuckCoin);
        _sheepCoin = Read(LiteralKeys.SheepCoin);
        _pigCoin = Read(LiteralKeys.PigCoin);
        _cowCoin = Read(LiteralKeys.CowCoin);
        Show(_coinText, _coin);
        Show(_chickenText, _chickenCoin);
        Show(_duckText, _duckCoin);
        Show(_sheepText, _sheepCoin);
        Show(_pigText, _pigCoin);
        Show(_cowText, _cowCoin);
    }

    protected override void OnFixedStep() => _coolDownTime += Time.FixedDeltaTime;

    public void UpdateCoin(int value)
    {
        _coin += value;
        Saves.Get.Batch(() =>
        {
            if (TutorStep() == CavemanPhase)
            {
                _tutorCavemanCount++;
                Saves.Get.AddInt(LiteralKeys.TutorCavemanCount, _tutorCavemanCount);
                ShowCavemen();
                if (_coin == CavemanGoal)
                {
                    Saves.Get.AddInt(LiteralKeys.TutorStep, NextPhase);
                    TutorStepAdvanced?.Invoke();
                }
            }
            Show(_coinText, _coin);
            Store();
        });
        Shake(_coinIcon);
    }

    public void UpdateChickenCoin(int value) => Change(ref _chickenCoin, value, _chickenText, _chickenIcon);

    public void UpdateDuckCoin(int value) => Change(ref _duckCoin, value, _duckText, _duckIcon);

    public void UpdateSheepCoin(int value) => Change(ref _sheepCoin, value, _sheepText, _sheepIcon);

    public void UpdatePigCoin(int value) => Change(ref _pigCoin, value, _pigText, _pigIcon);

    public void UpdateCowCoin(int value) => Change(ref _cowCoin, value, _cowText, _cowIcon);

    private void Change(ref int balance, int value, Label? label, GameObject? icon)
    {
        balance += value;
        Show(label, balance);
        Saves.Get.Batch(Store);
        Shake(icon);
    }

    /// <summary>The six balances together: they are one wallet's and land as one.</summary>
    private void Store()
    {
        var saves = Saves.Get;
        saves.AddInt(LiteralKeys.Coin, _coin);
        saves.AddInt(LiteralKeys.ChickenCoin, _chickenCoin);
        saves.AddInt(LiteralKeys.DuckCoin, _duckCoin);
        saves.AddInt(LiteralKeys.SheepCoin, _sheepCoin);
        saves.AddInt(LiteralKeys.PigCoin, _pigCoin);
        saves.AddInt(LiteralKeys.CowCoin, _cowCoin);
    }

    private void Shake(GameObject? icon)
    {
        if (icon == null || _coolDownTime <= ShakeCooldown) return;
        icon.Transform.LocalScale = System.Numerics.Vector3.One;
        icon.Transform.ShakeScale(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        _coolDownTime = 0f;
    }

    private void ShowCavemen()
    {
        if (_tutorCavemanText != null) _tutorCavemanText.Text = _tutorCavemanCount.ToString(CultureInfo.InvariantCulture) + "/" + CavemanGoal.ToString(CultureInfo.InvariantCulture);
    }

    private static int TutorStep() => Saves.Get.GetInt(LiteralKeys.TutorStep, 0);

    /// <summary>A balance or count of this wallet: never below nothing (a lower stored value is read as 0, logged).</summary>
    private static int Read(string key) => Saves.Get.GetInt(key, 0, 0, int.MaxValue);

    private static void Show(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
