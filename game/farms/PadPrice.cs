using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>
/// What the fill-to-buy pads share: a price of six lines (coins, chickens, ducks, sheep, pigs, cows)
/// checked against the stored balances, the colouring of the price labels with the arrow target of a
/// shortfall, and the payment.
/// </summary>
public static class PadPrice
{
    public static readonly Rgba Short = new(255, 0, 0);
    public static readonly Rgba Met = new(0, 255, 0);
    public static readonly Rgba Neutral = Rgba.White;

    /// <summary>The stored balance keys, in the order of a price's lines.</summary>
    private static readonly string[] BalanceKeys =
        [Keys.WalletCoin, Keys.WalletChicken, Keys.WalletDuck, Keys.WalletSheep, Keys.WalletPig, Keys.WalletCow];

    /// <summary>The guidance target entry of a shortfall in chickens, ducks, sheep, pigs, cows.</summary>
    private static readonly int[] AnimalTargets = [1, 3, 7, 10, 13];

    /// <summary>The target entries of the arena gates 1 … 4, for a coin shortfall.</summary>
    private static readonly int[] ArenaTargets = [4, 6, 9, 12];

    public static int[] Of(FarmPriceData p) => [p.Coin, p.Chicken, p.Duck, p.Sheep, p.Pig, p.Cow];

    public static int[] Of(ArenaPriceData p) => [p.Coin, p.Chicken, p.Duck, p.Sheep, p.Pig, p.Cow];

    public static int[] Of(SnakeUpgradeLevelPriceData p) => [p.Coin, p.Chicken, p.Duck, p.Sheep, p.Pig, p.Cow];

    public static int Balance(int line) => StoredRanges.Balance(BalanceKeys[line]);

    /// <summary>Whether every stored balance covers its line.</summary>
    public static bool Affordable(int[] price)
    {
        for (var line = 0; line < price.Length; line++)
        {
            if (Balance(line) < price[line]) return false;
        }
        return true;
    }

    /// <summary>
    /// Colours the labels (indexed as the price lines; any may be missing) in the order chickens … cows,
    /// then coins: red with a cross when short, green with a tick when met. A short line points the must-go arrow at where that
    /// resource is earned; the last short line in that order wins, so a coin shortfall does.
    /// </summary>
    public static void ColorLabels(IReadOnlyList<WorldText?> labels, int[] price, ArrowMustGoToTarget? arrow, TargetList? targets, List<int> moneyValue)
    {
        for (var step = 0; step < 6; step++)
        {
            var line = step < 5 ? step + 1 : 0;
            if (line >= labels.Count || labels[line] is not { } label) continue;
            if (Balance(line) < price[line])
            {
                label.Color = Short;
                label.Mark = TextMark.Cross;
                var entry = line == 0 ? BiggestMoneyArena(moneyValue) : AnimalTargets[line - 1];
                if (arrow != null && targets != null && entry < targets.Target.Count) arrow.SetTarget(targets.Target[entry]);
            }
            else
            {
                label.Color = Met;
                label.Mark = TextMark.Tick;
            }
        }
    }

    public static void Whiten(IReadOnlyList<WorldText?> labels)
    {
        foreach (var label in labels)
        {
            if (label == null) continue;
            label.Color = Neutral;
            label.Mark = TextMark.None;
        }
    }

    /// <summary>
    /// The target entry of the arena whose waiting humans are worth most (count × era coins); a tie goes to
    /// the higher arena, and with every arena empty the answer is the last arena's gate.
    /// </summary>
    public static int BiggestMoneyArena(List<int> moneyValue)
    {
        moneyValue.Clear();
        for (var arena = 0; arena < StoredRanges.ArenaCount; arena++)
        {
            moneyValue.Add(StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, arena)) * (arena + 1));
        }
        var biggest = moneyValue.Max();
        var result = 0;
        for (var arena = 1; arena < StoredRanges.ArenaCount; arena++)
        {
            if (biggest == moneyValue[arena]) result = ArenaTargets[arena - 1];
        }
        return result;
    }

    /// <summary>Takes the price from the wallet, coins first, then chickens, ducks, sheep, pigs, cows.</summary>
    public static void Pay(Wallet? wallet, int[] price)
    {
        if (wallet == null) return;
        wallet.ChangeCoinCount(-price[0]);
        wallet.ChangeChickenCount(-price[1]);
        wallet.ChangeDuckCount(-price[2]);
        wallet.ChangeSheepCount(-price[3]);
        wallet.ChangePigCount(-price[4]);
        wallet.ChangeCowCount(-price[5]);
    }
}
