using Talvorin.Platform;

namespace Talvorin.Persistence;

/// <summary>
/// The one behaviour that changes the player's balances. Each change adds a signed amount to the stored
/// balance and tells its listeners: the HUD refreshes the coin label and shakes the kind's panel, the
/// tutorial counts chickens, analytics hears the coins' net running total. Nothing is refused or clamped:
/// callers check the balance before spending.
/// </summary>
public sealed class Wallet : Behaviour
{
    /// <summary>
    /// A balance has just been written: its kind and new balance. Coins (with their running total) and
    /// chickens are stored in one batch with this call, so what a listener writes here lands in the same
    /// transaction as the balance it depends on. Nothing is shown yet.
    /// </summary>
    public event Action<WalletCurrencyType, int>? BalanceStored;

    /// <summary>A change is on the record: its kind and new balance.</summary>
    public event Action<WalletCurrencyType, int>? BalanceChanged;

    /// <summary>The coin label is to show the stored balance (<see cref="UpdateText"/>).</summary>
    public event Action? TextUpdated;

    /// <summary>The net sum of every coin change so far, after each coin change.</summary>
    public event Action<int>? CoinTotalChanged;

    /// <summary>Coins are about to be paid for goods still on their way to a market: the counter holds them back.</summary>
    public event Action<int>? PaidAhead;

    /// <summary>A share of coins paid ahead has landed at the market.</summary>
    public event Action<int>? PaidShareLanded;

    public void ChangeCoinCount(int value)
    {
        // The balance and the running total move together.
        var coins = 0;
        var total = 0;
        Saves.Get.Batch(() =>
        {
            coins = Add(Keys.WalletCoin, value);
            total = Sum(StoredRanges.CoinTotal(), value);
            Saves.Get.AddInt(Keys.WalletTotalCoin, total);
            BalanceStored?.Invoke(WalletCurrencyType.Coin, coins);
        });
        UpdateText();
        BalanceChanged?.Invoke(WalletCurrencyType.Coin, coins);
        CoinTotalChanged?.Invoke(total);
    }

    /// <summary>
    /// Pays coins for a sale at the moment the goods are handed over, so the pay is stored with what it
    /// pays for; the counter does not show them yet: <see cref="ShowArrivedCoins"/> brings each share in as
    /// its item lands. A reload shows the stored balance whole.
    /// </summary>
    public void ChangeCoinCountAhead(int value)
    {
        if (value > 0) PaidAhead?.Invoke(value);
        ChangeCoinCount(value);
    }

    /// <summary>A share of a sale paid ahead has landed: the counter rolls up by it and the coin panel shakes.</summary>
    public void ShowArrivedCoins(int value)
    {
        if (value > 0) PaidShareLanded?.Invoke(value);
    }

    public void ChangeChickenCount(int value)
    {
        var chickens = 0;
        Saves.Get.Batch(() =>
        {
            chickens = Add(Keys.WalletChicken, value);
            BalanceStored?.Invoke(WalletCurrencyType.Chicken, chickens);
        });
        UpdateText();
        BalanceChanged?.Invoke(WalletCurrencyType.Chicken, chickens);
    }

    public void ChangeDuckCount(int value) => Change(WalletCurrencyType.Duck, Keys.WalletDuck, value);

    public void ChangeSheepCount(int value) => Change(WalletCurrencyType.Sheep, Keys.WalletSheep, value);

    public void ChangePigCount(int value) => Change(WalletCurrencyType.Pig, Keys.WalletPig, value);

    public void ChangeCowCount(int value) => Change(WalletCurrencyType.Cow, Keys.WalletCow, value);

    /// <summary>Changes a garden-produce balance (<see cref="WalletCurrencyType.Flower1"/> or <see cref="WalletCurrencyType.Flower2"/>); other kinds have none.</summary>
    public void ChangeCount(WalletCurrencyType type, int count)
    {
        var key = type switch
        {
            WalletCurrencyType.Flower2 => Keys.WalletFlower2,
            WalletCurrencyType.Flower1 => Keys.WalletFlower1,
            _ => null,
        };
        if (key != null)
        {
            var balance = Add(key, count);
            BalanceStored?.Invoke(type, balance);
            BalanceChanged?.Invoke(type, balance);
        }
        UpdateText();
    }

    /// <summary>Asks the coin label to show the stored coin balance.</summary>
    public void UpdateText() => TextUpdated?.Invoke();

    protected override void OnCreated() => UpdateText();

    private void Change(WalletCurrencyType kind, string key, int value)
    {
        var balance = Add(key, value);
        BalanceStored?.Invoke(kind, balance);
        UpdateText();
        BalanceChanged?.Invoke(kind, balance);
    }

    /// <summary>
    /// Adds to a stored balance and returns the new one; a sum past the integer range stops at its end rather
    /// than wrapping round. A stored balance below 0, the coin total's too, reads as 0 (and is logged).
    /// </summary>
    private static int Add(string key, int value)
    {
        var sum = Sum(StoredRanges.Balance(key), value);
        Saves.Get.AddInt(key, sum);
        return sum;
    }

    private static int Sum(int stored, int value) => (int)Math.Clamp((long)stored + value, int.MinValue, int.MaxValue);
}
