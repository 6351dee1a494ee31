/*
 * Records the events a wallet raises and compares them, in order, with a list written out per
 * operation. `Listened` starts a headless game on a `CommitImageStore` and subscribes to the
 * wallet while it is being configured, so events from its creation are caught too. The store keeps
 * an image per commit, and the number of images tells whether a balance was reported before or
 * after its commit. The last test uses the same images to show that a listener's write lands in
 * the wallet's own commit.
 */
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Tests.Persistence;
using GameWallet = Talvorin.Persistence.Wallet;

namespace Talvorin.Tests.Wallet;

/// <summary>
/// What a wallet tells its listeners, and when: a balance is reported while its store batch is still open
/// (so a listener's writes commit with it), then the label, the shake and the coin total follow in the
/// order the HUD and analytics rely on.
/// </summary>
public class WalletEventTests
{
    private sealed class Heard
    {
        public List<string> Events { get; } = new();

        /// <summary>Commits made before the change under test.</summary>
        public int Commits { get; set; }
    }

    private static (GameWallet Wallet, Heard Heard) Listened(CommitImageStore store)
    {
        var heard = new Heard();
        GameWallet wallet = null!;
        HeadlessGame.Start(
            scene => wallet = scene.CreateObject("Wallet").AddComponent<GameWallet>(w =>
            {
                // More images than the baseline means a commit had already happened when the
                // listener was called; an equal count means the batch was still open.
                w.BalanceStored += (kind, balance) =>
                    heard.Events.Add($"stored {kind} {balance}" + (store.Images.Count > heard.Commits ? " committed" : " in batch"));
                w.TextUpdated += () => heard.Events.Add("text");
                w.BalanceChanged += (kind, balance) => heard.Events.Add($"changed {kind} {balance}");
                w.CoinTotalChanged += total => heard.Events.Add($"total {total}");
                w.PaidAhead += coins => heard.Events.Add($"ahead {coins}");
                w.PaidShareLanded += coins => heard.Events.Add($"landed {coins}");
            }),
            new HeadlessOptions { Store = store });
        return (wallet, heard);
    }

    /// <summary>
    /// The rows differ on purpose. Coins and chickens report inside the batch, ducks, cows and
    /// flowers after the commit; flowers raise the change before the text. Paying ahead announces
    /// itself only for a positive amount, and a share of 0 raises nothing.
    /// </summary>
    public static TheoryData<string, Action<GameWallet>, string[]> Operations => new()
    {
        { "coins", w => w.ChangeCoinCount(5), ["stored Coin 5 in batch", "text", "changed Coin 5", "total 5"] },
        { "coins paid ahead", w => w.ChangeCoinCountAhead(4), ["ahead 4", "stored Coin 4 in batch", "text", "changed Coin 4", "total 4"] },
        { "coins spent ahead", w => w.ChangeCoinCountAhead(-4), ["stored Coin -4 in batch", "text", "changed Coin -4", "total -4"] },
        { "a share landed", w => w.ShowArrivedCoins(2), ["landed 2"] },
        { "nothing landed", w => w.ShowArrivedCoins(0), [] },
        { "chickens", w => w.ChangeChickenCount(3), ["stored Chicken 3 in batch", "text", "changed Chicken 3"] },
        { "ducks", w => w.ChangeDuckCount(2), ["stored Duck 2 committed", "text", "changed Duck 2"] },
        { "cows", w => w.ChangeCowCount(-1), ["stored Cow -1 committed", "text", "changed Cow -1"] },
        { "produce", w => w.ChangeCount(WalletCurrencyType.Flower1, 4), ["stored Flower1 4 committed", "changed Flower1 4", "text"] },
        { "a kind without a balance", w => w.ChangeCount(WalletCurrencyType.Fruit1, 4), ["text"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachChangeTellsItsListenersInOrder(string what, Action<GameWallet> change, string[] expected)
    {
        var store = new CommitImageStore();
        var (wallet, heard) = Listened(store);
        Assert.Equal(["text"], heard.Events); // the label is shown when the wallet is created
        heard.Events.Clear();
        // The baseline has to be read after start-up and before the change, or commits made while
        // loading would label the balance as committed.
        heard.Commits = store.Images.Count;

        change(wallet);

        Assert.True(expected.SequenceEqual(heard.Events), $"{what}: {string.Join(", ", heard.Events)}");
    }

    [Fact]
    public void TheChickenTutorialStepCommitsWithTheChickensThatCompleteIt()
    {
        var store = new CommitImageStore();
        // The step is put in the store before the game starts, so the tutorial is already at the
        // chicken step when it begins to follow the wallet.
        store.SetInt(Keys.TutorStep, ChickenTutorial.Step);
        var (wallet, _) = Listened(store);
        ChickenTutorial.Follow(wallet, null);
        var from = store.Images.Count;

        wallet.ChangeChickenCount(ChickenTutorial.Chickens + 1);

        // Exactly one new image holds both the chickens and the next step. With two commits, a
        // stop between them could keep the chickens but lose the step.
        var image = Assert.Single(store.Images.Skip(from));
        Assert.Equal(ChickenTutorial.Chickens + 1, CommitImageStore.Int(image, Keys.WalletChicken));
        Assert.Equal(ChickenTutorial.Step + 1, CommitImageStore.Int(image, Keys.TutorStep));
    }
}
