/*
 * Checks selling in two forms: a Market that takes the items it buys off the carried tower, and a
 * MarketPopup where a count to sell is chosen for each kind. MarketTests builds a world with a
 * wallet, its display and a building; a test loads the tower, hands it over with
 * SetSnakeSlotsPool, calls Activate and steps time so the flights land. The balance is read from
 * Saves and the shown amount from WalletHud, because the first changes at once and the second only
 * as items land. MarketPopupTests fills a panel of eleven rows and works it directly, with no time
 * stepped.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Carrying;

namespace Talvorin.Tests.Markets;

public class MarketTests
{
    private const WalletCurrencyType Chicken = WalletCurrencyType.Chicken;
    private const WalletCurrencyType Cow = WalletCurrencyType.Cow;
    /// <summary>
    /// Not among the market's _currencyTypes, so a carrot serves as the item a sale must leave on
    /// the tower.
    /// </summary>
    private const WalletCurrencyType Carrot = WalletCurrencyType.Flower2;

    /// <summary>
    /// The returned label list is the same object the market gets as _coinsTexts, so a test reads
    /// the very labels the market writes to.
    /// </summary>
    private static (CarryWorld World, Market Market, List<WorldText> Labels) MarketWorld(int labels = 2)
    {
        Market market = null!;
        var texts = new List<WorldText>();
        var world = new CarryWorld(new CarrySetup
        {
            More = scene =>
            {
                var hud = scene.CreateObject("Wallet");
                var shown = hud.AddComponent<WalletHud>();
                var wallet = hud.AddComponent<Talvorin.Persistence.Wallet>(w => shown.Follow(w));
                var building = scene.CreateObject("Building");
                building.Transform.Position = new Vector3(0, 0, 20);
                var unload = building.CreateChild("Unload");
                for (var i = 0; i < labels; i++) texts.Add(building.CreateChild("Label").AddComponent<WorldText>());
                market = building.AddComponent<Market>(m =>
                {
                    m._unloadPoint = unload.Transform;
                    m._model = building.Transform;
                    m._wallet = wallet;
                    m._currencyTypes = [Chicken, WalletCurrencyType.Duck, WalletCurrencyType.Sheep, WalletCurrencyType.Pig, Cow];
                    m._coinsTexts = texts;
                });
            },
        });
        return (world, market, texts);
    }

    /// <summary>
    /// Prices are set after the items are on the tower, pairing items[i] with carried[i]; this
    /// relies on world.Carry returning the items in the order asked for.
    /// </summary>
    private static List<CatchableItem> CarryPriced(CarryWorld world, params (WalletCurrencyType Kind, int Cost)[] items)
    {
        var carried = world.Carry(items.Select(i => i.Kind).ToArray());
        for (var i = 0; i < items.Length; i++) carried[i]._cost = items[i].Cost;
        return carried;
    }

    [Fact]
    public void AMarketOnlyWantsATowerHoldingSomethingItBuys()
    {
        var (world, market, _) = MarketWorld();
        Assert.False(market.CheckActivation()); // no tower yet
        market.SetSnakeSlotsPool(world.Tower);
        Assert.False(market.CheckActivation()); // empty
        world.Carry(Carrot);
        Assert.False(market.CheckActivation());
        // The carrot is still held, so one wanted item among unwanted ones is enough to turn the
        // answer true.
        world.Carry(Cow);
        Assert.True(market.CheckActivation());
    }

    [Fact]
    public void AnimalsLeaveATenthApartInSlotOrderArePaidAsTheyLeaveAndCountedInAsEachLands()
    {
        var (world, market, _) = MarketWorld();
        var hud = world.Game.Object("Wallet").GetComponent<WalletHud>()!;
        var carried = CarryPriced(world, (Chicken, 1), (Carrot, 2), (Chicken, 1), (Cow, 10));
        // Held items are counted in the save under one key for each kind; this reading of 2 is
        // what makes the 0 after Activate meaningful.
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)Chicken)));
        market.SetSnakeSlotsPool(world.Tower);

        market.Activate();

        // The pay is stored with the taking: the record of held items falls as the balance rises.
        Assert.Equal([carried[1]], world.Tower.Slots.Select(s => s.CurrentItem).Where(i => i != null));
        // The sum is 1 + 1 + 10 for the two chickens and the cow; the carrot's price of 2 stays
        // out. No time has been stepped yet, so the pay does not wait for a landing.
        Assert.Equal(12, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(12, Saves.Get.GetInt(Keys.WalletTotalCoin));
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)Chicken)));
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)Cow)));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)Carrot)));
        var shown = new List<int>();
        for (var i = 0; i < 32; i++)
        {
            world.Seconds(CarryWorld.Frame);
            // Unshown is the part of the pay the display has not counted in yet, so 12 minus it is
            // the amount on show. The first reading follows one frame, which makes shown[i] the
            // state after i + 1 frames.
            shown.Add(12 - hud.Unshown);
        }
        // Flights of 0.5 s leaving at 0, 0.1 and 0.2 s: the counter takes one coin, one more, then ten.
        Assert.Equal(0, shown[14]);
        Assert.Equal(1, shown[17]);
        Assert.Equal(2, shown[20]);
        Assert.Equal(12, shown[^1]);
        Assert.Equal(12, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.False(carried[1].IsUnloaded);
    }

    [Fact]
    public void ABuildingShakenBySalesATenthApartSettlesBackToItsOwnSize()
    {
        var (world, market, _) = MarketWorld();
        var building = world.Game.Object("Building").Transform;
        // Read before the first sale. The shakes overlap, since items leave a tenth of a second
        // apart, and one that took an already stretched scale as its resting size would leave the
        // building off this value.
        var resting = building.LocalScale;
        CarryPriced(world, (Chicken, 1), (Chicken, 1), (Chicken, 1), (Cow, 10), (Cow, 10));
        market.SetSnakeSlotsPool(world.Tower);

        market.Activate();
        world.Seconds(3f);

        // Three chickens at 1 and two cows at 10 make 23, so all five sales did take place and
        // shook the building.
        Assert.Equal(23, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.True(Vector3.Distance(resting, building.LocalScale) < 1e-4f, $"settled at {building.LocalScale}, not {resting}");
    }

    [Fact]
    public void TheFloatingLabelsAreUsedInTurnAndShowWhatEachItemPaid()
    {
        var (world, market, labels) = MarketWorld(labels: 2);
        market.SetSnakeSlotsPool(world.Tower);
        var shown = new List<string>();
        // When Paid is raised the number has already moved on to the next label. With two labels,
        // (number + 1) % 2 is therefore the one just written: after the first sale the number is 1
        // and labels[0] is read.
        market.Paid += _ => shown.Add(labels[(market.CurrentTextNumber + 1) % 2].Text);
        CarryPriced(world, (Chicken, 1), (Cow, 10), (Chicken, 0));

        market.Activate();
        world.Seconds(0.6f);
        // Two of the three items have landed by now, which took the number from 0 to 1 and,
        // wrapping round, back to 0.
        Assert.Equal(0, market.CurrentTextNumber);
        Assert.Equal(255, labels[1].Color.A); // the second label is still rising

        world.Seconds(0.4f);
        Assert.Equal(["+1", "+10", "+0"], shown);
        Assert.Equal(1, market.CurrentTextNumber);
        // The third sale came round to the first label again and replaced its "+1"; an item priced
        // at zero still gets its text.
        Assert.Equal("+0", labels[0].Text);
    }

    [Fact]
    public void ASoldAnimalIsClearedAwayAfterItsLandingAndLeavesTheRegistry()
    {
        var (world, market, _) = MarketWorld();
        var registry = world.Scene.CreateObject("Registry").AddComponent<HelperTargetsPool>();
        var carried = CarryPriced(world, (Chicken, 1));
        registry.AddFarmItem(carried[0]);
        // Registered twice on purpose: the list ends up empty only if the sale clears every entry
        // of the animal and not just the first.
        registry.AddFarmItem(carried[0]);
        market.SetSnakeSlotsPool(world.Tower);

        market.Activate();
        world.Seconds(1.5f);

        Assert.True(carried[0].IsDestroyed);
        Assert.Empty(registry.FarmItems);
    }
}

public class MarketPopupTests
{
    /// <summary>
    /// Costs are handed out from the first row on, and rows beyond the given ones cost 1. The popup
    /// and its rows are all the tests need, so the world itself is dropped.
    /// </summary>
    private static (MarketPopup Popup, List<PopupItem> Rows) Panel(params int[] costs)
    {
        MarketPopup popup = null!;
        var rows = new List<PopupItem>();
        _ = new CarryWorld(new CarrySetup
        {
            More = scene =>
            {
                var panel = scene.CreateObject("Popup");
                for (var i = 0; i < 11; i++)
                {
                    var row = panel.CreateChild("Row");
                    // Rows start hidden, so a test can tell that adding a unit is what brings one
                    // up.
                    row.SetActive(false);
                    var cost = i < costs.Length ? costs[i] : 1;
                    rows.Add(row.AddComponent<PopupItem>(r =>
                    {
                        r._cost = cost;
                        // Row 0 is Flower1, and any later row i holds the kind numbered i + 1, so
                        // row 1 has number 2 and row 10 has number 11.
                        r._currencyType = i == 0 ? WalletCurrencyType.Flower1 : (WalletCurrencyType)(i + 1);
                        r._totalCountText = row.AddComponent<Label>();
                        r._sellCountText = row.CreateChild("Sell").AddComponent<Label>();
                    }));
                }
                popup = panel.AddComponent<MarketPopup>(p =>
                {
                    p._popupItems = rows;
                    p._totalCostText = panel.CreateChild("Total").AddComponent<Label>();
                });
            },
        });
        return (popup, rows);
    }

    /// <summary>
    /// Fish1 and Coin are expected in row 0 along with Flower1, while Flower2 and Cow go to the
    /// rows set up with their own kind, 1 and 10.
    /// </summary>
    [Theory]
    [InlineData(WalletCurrencyType.Flower1, 0)]
    [InlineData(WalletCurrencyType.Fish1, 0)]
    [InlineData(WalletCurrencyType.Coin, 0)]
    [InlineData(WalletCurrencyType.Flower2, 1)]
    [InlineData(WalletCurrencyType.Cow, 10)]
    public void AnAddedUnitGoesToItsKindsRowAndShowsIt(WalletCurrencyType kind, int row)
    {
        var (popup, rows) = Panel();
        popup.AddItem(kind);
        Assert.True(rows[row].GameObject.ActiveSelf);
        Assert.Equal(1, rows[row].TotalCount);
        Assert.Equal("x1", rows[row]._totalCountText!.Text);
    }

    [Fact]
    public void TheChosenCountStaysWithinWhatIsHeldAndSellingReportsEachChosenUnit()
    {
        var (popup, rows) = Panel(3, 5);
        popup.AddItem(WalletCurrencyType.Flower2);
        popup.AddItem(WalletCurrencyType.Flower2);
        Assert.Equal(2, rows[1].SellCount); // with room, the choice follows what is held

        // Two are held and both are chosen, so this step up is refused. The three steps down give
        // 1, 0 and 0, and the last step up gives 1, which the row shows as its price: 1 × 5 = "5".
        rows[1].ChangeSellCount(1);
        Assert.Equal(2, rows[1].SellCount);
        rows[1].ChangeSellCount(-1);
        rows[1].ChangeSellCount(-1);
        rows[1].ChangeSellCount(-1);
        Assert.Equal(0, rows[1].SellCount);
        rows[1].ChangeSellCount(1);
        Assert.Equal("5", rows[1]._sellCountText!.Text);
        popup.AddItem(WalletCurrencyType.Flower1);

        var sold = new List<WalletCurrencyType>();
        popup.ItemSold += sold.Add;
        // One unit of each kind is chosen now. They are reported in row order, Flower1 before
        // Flower2, although Flower2 was added first.
        popup.SellItems();
        popup.ShowValues();
        Assert.Equal([WalletCurrencyType.Flower1, WalletCurrencyType.Flower2], sold);
        // One Flower1 at 3 and one Flower2 at 5 make 8, and the total still reads so after
        // SellItems has run.
        Assert.Equal("8", popup._totalCostText!.Text);
    }
}
