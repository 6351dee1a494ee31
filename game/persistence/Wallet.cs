using System.Globalization;
using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Platform;

namespace Talvorin.Persistence;

/// <summary>
/// The one behaviour that changes the player's balances. Each change adds a signed amount to the stored
/// balance, refreshes the coin label and gives the kind's HUD panel a short shake (one shake per 0.25 s,
/// shared by all panels). Coin changes also keep a net running total, reported to analytics in coarse
/// steps. Nothing is refused or clamped: callers check the balance before spending.
/// </summary>
public sealed class Wallet : Behaviour
{
    public const float ShakeCooldown = 0.25f;
    public const float ShakeSeconds = 0.25f;
    public const float ShakeStrength = 0.5f;
    public const int ShakeVibrato = 15;
    public const float ShakeRandomness = 90f;

    /// <summary>The tutorial step that waits for more than <see cref="TutorialChickens"/> chickens in stock.</summary>
    public const int ChickenTutorialStep = 4;
    public const int TutorialChickens = 2;

    /// <summary>The analytics steps of the coin total, highest first.</summary>
    private static readonly int[] MoneySteps = [10000, 5000, 2500, 1500, 1000, 750, 500, 400, 300, 200, 100, 50];

    internal Label? _coinText;
    internal CoinCounter? _coinCounter;
    internal GameObject? _coinPanel;
    internal GameObject? _chickenPanel;
    internal GameObject? _duckPanel;
    internal GameObject? _sheepPanel;
    internal GameObject? _pigPanel;
    internal GameObject? _cowPanel;
    internal GameObject? _flower1Panel;
    internal GameObject? _flower2Panel;
    internal TutorArrow? _tutorArrow;

    private float _shakeCoolDownTime;

    // Coins already stored for things still on their way to a market: the counter shows them as they land.
    private int _unshown;

    /// <summary>Coins stored but not yet shown on the counter.</summary>
    public int Unshown => _unshown;

    public void ChangeCoinCount(int value)
    {
        // The balance and the running total move together.
        var total = 0;
        Saves.Get.Batch(() =>
        {
            Add(Keys.WalletCoin, value);
            total = Add(Keys.WalletTotalCoin, value);
        });
        UpdateText();
        Shake(_coinPanel);
        GAInstance.Get.MoneyEvent(MoneyStep(total));
    }

    /// <summary>
    /// Pays coins for a sale at the moment the goods are handed over, so the pay is stored with what it
    /// pays for; the counter does not show them yet: <see cref="ShowArrivedCoins"/> brings each share in as
    /// its item lands. A reload shows the stored balance whole.
    /// </summary>
    public void ChangeCoinCountAhead(int value)
    {
        if (value <= 0)
        {
            ChangeCoinCount(value);
            return;
        }
        _unshown = (int)Math.Min(int.MaxValue, (long)_unshown + value);
        ChangeCoinCount(value);
    }

    /// <summary>A share of a sale paid ahead has landed: the counter rolls up by it and the coin panel shakes.</summary>
    public void ShowArrivedCoins(int value)
    {
        if (value <= 0 || _unshown == 0) return;
        _unshown -= Math.Min(_unshown, value);
        UpdateText();
        Shake(_coinPanel);
    }

    public void ChangeChickenCount(int value)
    {
        Saves.Get.Batch(() => CheckTutorial(Add(Keys.WalletChicken, value)));
        UpdateText();
        Shake(_chickenPanel);
    }

    public void ChangeDuckCount(int value) => Change(Keys.WalletDuck, value, _duckPanel);

    public void ChangeSheepCount(int value) => Change(Keys.WalletSheep, value, _sheepPanel);

    public void ChangePigCount(int value) => Change(Keys.WalletPig, value, _pigPanel);

    public void ChangeCowCount(int value) => Change(Keys.WalletCow, value, _cowPanel);

    /// <summary>Changes a garden-produce balance (<see cref="WalletCurrencyType.Flower1"/> or <see cref="WalletCurrencyType.Flower2"/>); other kinds have none.</summary>
    public void ChangeCount(WalletCurrencyType type, int count)
    {
        switch (type)
        {
            case WalletCurrencyType.Flower2:
                Add(Keys.WalletFlower2, count);
                Shake(_flower2Panel);
                break;
            case WalletCurrencyType.Flower1:
                Add(Keys.WalletFlower1, count);
                Shake(_flower1Panel);
                break;
        }
        UpdateText();
    }

    /// <summary>Shows the stored coin balance on the coin label; with a counter, the number rolls to it.</summary>
    public void UpdateText()
    {
        var balance = StoredRanges.Balance(Keys.WalletCoin);

        // Coins paid for a sale still flying in join the number as they land.
        balance = (int)Math.Max(0, (long)balance - _unshown);
        if (_coinCounter != null) _coinCounter.RollTo(balance);
        else if (_coinText != null) _coinText.Text = balance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The analytics step of a coin total: the highest step it reaches, or 0 below 50.</summary>
    public static int MoneyStep(int total)
    {
        foreach (var step in MoneySteps)
        {
            if (total >= step) return step;
        }
        return 0;
    }

    protected override void OnCreated() => UpdateText();

    protected override void OnFixedStep() => _shakeCoolDownTime += Time.FixedDeltaTime;

    private void Change(string key, int value, GameObject? panel)
    {
        Add(key, value);
        UpdateText();
        Shake(panel);
    }

    /// <summary>
    /// Adds to a stored balance and returns the new one; a sum past the integer range stops at its end rather
    /// than wrapping round. A stored balance below 0, the coin total's too, reads as 0 (and is logged).
    /// </summary>
    private static int Add(string key, int value)
    {
        var stored = StoredRanges.Balance(key);
        var sum = (int)Math.Clamp((long)stored + value, int.MinValue, int.MaxValue);
        Saves.Get.AddInt(key, sum);
        return sum;
    }

    private void CheckTutorial(int chickens)
    {
        if (StoredRanges.TutorPhase() != ChickenTutorialStep || chickens <= TutorialChickens) return;
        Saves.Get.AddInt(Keys.TutorStep, ChickenTutorialStep + 1);
        _tutorArrow?.UpdateTutorStep();
    }

    private void Shake(GameObject? panel)
    {
        if (panel == null || _shakeCoolDownTime <= ShakeCooldown) return;
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.ShakeScale(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        _shakeCoolDownTime = 0f;
    }
}
