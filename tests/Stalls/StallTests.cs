/*
 * Tests the market stalls from delivery to sale: items go from the farmer's tower to places on the
 * stall, customers in a queue take the kinds they wish for, and coins are paid into the stored
 * wallet. Most tests build a StallWorld, put goods on the stall with Deliver, or with Carry and
 * then Stall.Activate, and let time pass with Seconds or Game.Frames. Stock, carried items and
 * coins are kept as stored counts, so the record tests build a second world on the same store, or
 * read the store after each commit. The last classes cover a customer crossing a portal, bad
 * tuning text and the animal stall.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Stalls;

/// <summary>
/// Covers how many places a stall uses and which carried items end up on them.
/// </summary>
public class StallDisplayTests
{
    private const WalletCurrencyType Pineapple = WalletCurrencyType.Flower1;
    private const WalletCurrencyType Carrot = WalletCurrencyType.Flower2;

    /// <summary>
    /// The places follow 16 + 8 * min(upgrades, 2). The third upgrade goes past the last stage, so
    /// the stage stays at 2 and the places at 32.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 24)]
    [InlineData(2, 32)]
    [InlineData(3, 32)]
    public void TheStallUsesMorePlacesWithEachUpgradeUpToThirtyTwo(int upgrades, int places)
    {
        var w = new StallWorld();
        for (var i = 0; i < upgrades; i++) w.Stall.Upgrade();
        Assert.Equal(places, w.Stall.CurrentSlots.Count);
        Assert.Equal(Math.Min(upgrades, 2), w.Stall.Stage);
        // Each stage's model joins the ones before it.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i <= upgrades), w.StageModels.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void TwentyItemsFillSixteenPlacesLowestFirstAndTheRestStayCarriedAndRecorded()
    {
        var w = new StallWorld();
        // Thirteen carrots leave three of the 16 places free, so the second load of seven
        // pineapples has to be split between stall and tower.
        var first = w.Carry(Enumerable.Repeat(Carrot, 13).ToArray());
        w.Stall.Activate();
        w.Seconds(2f);
        var second = w.Carry([.. Enumerable.Repeat(Pineapple, 7), WalletCurrencyType.Chicken]);
        w.Stall.Activate();
        w.Seconds(2f);

        // Places fill in the order the items were carried: 13 carrots, then the first three
        // pineapples.
        Assert.Equal(first.Concat(second.Take(3)), w.Stall.CurrentSlots.Select(p => p.CurrentItem));
        // Four pineapples found no place, and the chicken, at index 7, is a kind this stall does
        // not take. They keep their order in the tower.
        Assert.Equal([.. second.Skip(3).Take(4), second[7]], w.Tower.Slots.Select(s => s.CurrentItem).Where(i => i != null));
        Assert.All(w.Stall.CurrentSlots, p => Assert.True(p.CurrentItem!.IsUnloaded));
        // What lies on the stall is on its record, and off the record of what the farmer holds.
        Assert.Equal(13, w.Stock(Carrot));
        Assert.Equal(3, w.Stock(Pineapple));
        Assert.Equal(0, KeptItems.Count(Carrot));
        Assert.Equal(4, KeptItems.Count(Pineapple));
        Assert.Equal(16, w.Registry.GetRandomVegetablesMarketItems().Count);
        // Full from the 13th item on, the stall calls for a cart customer; the cooldown lets one come.
        Assert.Single(w.Customers(), c => c.Name == "CartCustomer");
    }

    /// <summary>
    /// An empty tower and one with a chicken alone are refused. One accepted item is enough, even
    /// with the chicken still carried beneath it.
    /// </summary>
    [Fact]
    public void ATowerWithoutAcceptedItemsDoesNotOpenTheStall()
    {
        var w = new StallWorld();
        Assert.False(w.Stall.CheckActivation());
        w.Carry(WalletCurrencyType.Chicken);
        Assert.False(w.Stall.CheckActivation());
        w.Carry(Carrot);
        Assert.True(w.Stall.CheckActivation());
    }
}

/// <summary>
/// Covers the exchange at the counter. Customer(n, kinds) puts a customer in queue place n, and
/// place 0 is the one that is served. CountOf gives the units still wished for, so it falls as
/// items are handed over.
/// </summary>
public class ServingTests
{
    private const WalletCurrencyType Pineapple = WalletCurrencyType.Flower1;
    private const WalletCurrencyType Carrot = WalletCurrencyType.Flower2;
    private const WalletCurrencyType Strawberry = WalletCurrencyType.Flower3;

    /// <summary>
    /// An item can be sold once it has landed, not from the moment it leaves the tower. The second
    /// carrot is still in the air 0.3 seconds after Activate and has been sold by 0.7 seconds.
    /// </summary>
    [Fact]
    public void ACustomerTakesTheLandedCarrotNowAndTheOneInFlightOnceItHasLanded()
    {
        var w = new StallWorld();
        w.Deliver(Carrot);
        var customer = w.Customer(0, Carrot, Carrot);
        w.Seconds(0.1f);
        Assert.Equal(1, customer.Wish!.CountOf(Carrot));
        Assert.Equal(StallWorld.Cost(Carrot), w.Coins);

        w.Carry(Carrot);
        w.Stall.Activate();
        w.Seconds(0.3f); // still flying in
        Assert.Equal(1, customer.Wish.CountOf(Carrot));
        Assert.Equal(StallWorld.Cost(Carrot), w.Coins);
        w.Seconds(0.4f);
        Assert.False(customer.Wish.HaveItems);
        Assert.True(customer.IsLeaving);
        Assert.Equal(2 * StallWorld.Cost(Carrot), w.Coins);
        Assert.Equal(0, w.Stock(Carrot));
        // The bought carrots now lie on the customer's own slots, so they moved from the stall to
        // the buyer instead of vanishing.
        Assert.Equal(2, customer.SlotsPool!.Slots.Count(s => s.CurrentItem != null));
        Assert.Contains(customer._happyEmojiFXs, e => e.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The wallet and the counter on screen differ while a coin flies. The sale stores the price at
    /// once, and Unshown holds that amount back from the display until the coin lands.
    /// </summary>
    [Fact]
    public void ThePaymentIsStoredAsTheItemIsTakenAndShowsOnTheCounterWhenItsCoinLands()
    {
        var w = new StallWorld();
        w.Deliver(Strawberry);
        w.Customer(0, Strawberry);
        w.Game.Frames(1);
        Assert.Equal(StallWorld.Cost(Strawberry), w.Coins);
        Assert.Equal(StallWorld.Cost(Strawberry), w.Hud.Unshown);
        Assert.Equal(0, w.Stock(Strawberry));
        w.Seconds(VegetablesFarmerMarket.CoinFlightSeconds + 0.1f);
        Assert.Equal(0, w.Hud.Unshown);
    }

    /// <summary>
    /// Three units take two frames: the first frame hands over one carrot and one pineapple, the
    /// second the remaining carrot.
    /// </summary>
    [Fact]
    public void OneUnitOfEachWishedKindChangesHandsPerFrame()
    {
        var w = new StallWorld();
        w.Deliver(Carrot, Carrot, Pineapple);
        var customer = w.Customer(0, Carrot, Carrot, Pineapple);
        w.Game.Frames(1);
        Assert.Equal(1, customer.Wish!.CountOf(Carrot));
        Assert.Equal(0, customer.Wish.CountOf(Pineapple));
        w.Game.Frames(1);
        Assert.False(customer.Wish.HaveItems);
    }

    /// <summary>
    /// The stall is empty, so nobody can be served. The two checks lie half a second before and
    /// half a second after the front customer's patience ends.
    /// </summary>
    [Fact]
    public void ACustomerWhoFindsNothingLeavesAngryAfterItsPatienceAndTheQueueStepsUp()
    {
        var w = new StallWorld();
        var front = w.Customer(0, Pineapple);
        var second = w.Customer(1, Carrot);
        var third = w.Customer(2, Carrot);
        w.Seconds(QueueSlot.Patience - 0.5f);
        Assert.Same(front, w.Queue.Slots[0].CurrentCustomer);
        Assert.False(front.IsLeaving);

        w.Seconds(1f);
        Assert.True(front.IsLeaving);
        Assert.Contains(front._angryEmojiFXs, e => e.GameObject.ActiveSelf);
        // Both others move up one place in order, which leaves the last place free for a new
        // customer.
        Assert.Equal([second, third, null], w.Queue.Slots.Select(s => s.CurrentCustomer));
        // The one who moved up starts its own patience from nothing once it stands at the counter.
        Assert.True(w.Queue.Slots[0].Waited < 1f);
        // A leaving customer stays in the scene for a while and is then destroyed; those still in
        // the queue must not go with it.
        w.Seconds(Customer.GoneAfter);
        Assert.True(front.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void AServedCustomerLeavesHappyAndTheNextOneIsServedOnceItHasWalkedUp()
    {
        var w = new StallWorld();
        w.Deliver(Carrot, Pineapple);
        var front = w.Customer(0, Carrot);
        var next = w.Customer(1, Pineapple);
        w.Game.Frames(1);
        Assert.True(front.IsLeaving);
        // CurrentCustomer changes as soon as the front one leaves, so it tells who holds a place,
        // not who has reached it. Serving has to check arrival separately.
        Assert.Same(next, w.Queue.Slots[0].CurrentCustomer);
        Assert.True(next.Wish!.HaveItems); // still two units away from the counter
        w.Seconds(2f);
        Assert.False(next.Wish.HaveItems);
        Assert.Equal(StallWorld.Cost(Carrot) + StallWorld.Cost(Pineapple), w.Coins);
    }

    /// <summary>
    /// Holding the front place is not enough to be served. Set three units away from it, the
    /// customer buys nothing although its carrot is ready, and its patience has not begun to run.
    /// </summary>
    [Fact]
    public void ACustomerStillWalkingUpIsNotServed()
    {
        var w = new StallWorld();
        w.Deliver(Carrot);
        var customer = w.Customer(0, Carrot);
        customer.Transform.Position = w.Queue.Slots[0].Transform.Position + new Vector3(0f, 0f, 3f);
        customer.Mover!.ResetPath();
        w.Game.Frames(5);
        Assert.True(customer.Wish!.HaveItems);
        Assert.Equal(0f, w.Queue.Slots[0].Waited);
    }
}

/// <summary>
/// Covers the three ways the spawner brings someone: Spawn for goods that exist, SpawnFuture for a
/// kind still to come, and SpawnCartCustomer for a large order at a separate cart place.
/// </summary>
public class CustomerSpawnTests
{
    private const WalletCurrencyType Carrot = WalletCurrencyType.Flower2;
    private const WalletCurrencyType Pineapple = WalletCurrencyType.Flower1;

    /// <summary>
    /// The wish is fixed when the cart customer is called. The three items delivered afterwards
    /// must not be added to it, though they would make other items the latest three.
    /// </summary>
    [Fact]
    public void ACartCustomerWishesEverythingOnShowButTheLatestThreeAndIsServedAtTheCartPlace()
    {
        var w = new StallWorld();
        w.Deliver([.. Enumerable.Repeat(Carrot, 10), .. Enumerable.Repeat(Pineapple, 3)]);
        w.Deliver(Carrot, Carrot, Pineapple);
        var cart = w.Queue.GetCartSlot()!.CurrentCustomer!;
        Assert.Equal("CartCustomer", cart.Name);
        // Called at the 13th item, it wished what was on show then but the last three: ten carrots.
        Assert.Equal(10, cart.Wish!.CountOf(Carrot) + CarrotsTaken(cart));
        Assert.Equal(0, cart.Wish.CountOf(Pineapple));

        w.Seconds(8f); // walks from the spawn to the cart place and buys
        Assert.True(cart.IsLeaving);
        Assert.Equal(10 * StallWorld.Cost(Carrot), w.Coins);
        // Of 16 items, 12 were carrots and 4 pineapples. Ten carrots are sold, so two carrots and
        // four pineapples remain.
        Assert.Equal(6, w.Shown);
    }

    /// <summary>
    /// An empty slot gives null, which does not equal Carrot and so is not counted.
    /// </summary>
    private static int CarrotsTaken(Customer c) => c.SlotsPool!.Slots.Count(s => s.CurrentItem?.WalletCurrencyType == Carrot);

    /// <summary>
    /// A second call within the cooldown does nothing. After it, the new cart customer takes the
    /// cart place, and the first, who found nothing to buy, has to leave.
    /// </summary>
    [Fact]
    public void ANewCartCustomerAfterTheCooldownSendsTheOneStillWaitingAway()
    {
        var w = new StallWorld();
        w.Spawner.SpawnCartCustomer();
        var first = w.Queue.GetCartSlot()!.CurrentCustomer!;
        w.Spawner.SpawnCartCustomer();
        Assert.Same(first, w.Queue.GetCartSlot()!.CurrentCustomer);
        Assert.Single(w.Customers());

        w.Seconds(CustomerSpawner.CartCooldown + 0.1f);
        w.Spawner.SpawnCartCustomer();
        var second = w.Queue.GetCartSlot()!.CurrentCustomer!;
        Assert.NotSame(first, second);
        Assert.True(first.IsLeaving);
    }

    /// <summary>
    /// A row holds the stall's line, the stored stage key or null for none, the stage, and the
    /// wished kind or null when nobody should come. Farm stage 2 gives Sheep, while 0 and 5 give
    /// nobody. Fruit depends on garden_stage_1, so a value under garden_stage_0 brings no one. Fish
    /// needs no stored stage.
    /// </summary>
    public static TheoryData<HelperTargetsPoolType, string?, int, WalletCurrencyType?> FutureWishes => new()
    {
        { HelperTargetsPoolType.FarmTargets, "farm_stage_0", 2, WalletCurrencyType.Sheep },
        { HelperTargetsPoolType.FarmTargets, "farm_stage_0", 4, WalletCurrencyType.Cow },
        { HelperTargetsPoolType.FarmTargets, "farm_stage_0", 0, null },
        { HelperTargetsPoolType.FarmTargets, "farm_stage_0", 5, null },
        { HelperTargetsPoolType.VegetablesTargets, "garden_stage_0", 1, WalletCurrencyType.Flower2 },
        { HelperTargetsPoolType.VegetablesTargets, "garden_stage_0", 2, WalletCurrencyType.Flower3 },
        { HelperTargetsPoolType.VegetablesTargets, null, 0, null },
        { HelperTargetsPoolType.FruitTargets, "garden_stage_1", 1, WalletCurrencyType.Fruit2 },
        { HelperTargetsPoolType.FruitTargets, "garden_stage_0", 2, null },
        { HelperTargetsPoolType.FishTargets, null, 0, WalletCurrencyType.Fish2 },
    };

    [Theory]
    [MemberData(nameof(FutureWishes))]
    public void AFutureCustomerWishesTheNextKindByTheStoredStage(HelperTargetsPoolType line, string? key, int stage, WalletCurrencyType? wished)
    {
        var stored = new Dictionary<string, int> { [Keys.SnakeLevel] = 8 };
        if (key != null) stored[key] = stage;
        var w = new StallWorld(new StallSetup { Line = line, Stored = stored });
        w.Spawner.SpawnFuture();
        var customer = w.Queue.Slots[0].CurrentCustomer;
        // For a null kind the queue must stay empty, and there is no wish to look at.
        if (wished is not { } kind)
        {
            Assert.Null(customer);
            return;
        }
        Assert.NotNull(customer);
        // The number of units is checked as a range, from 1 to MostUnits, and the single active
        // panel shows that one kind is wished for.
        Assert.InRange(customer.Wish!.CountOf(kind), 1, CustomerSpawner.MostUnits);
        Assert.Single(customer.Wish.WishPanels, p => p.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Goes through the sources in turn: nothing anywhere, a strawberry out in the world, then a
    /// pineapple on the stall.
    /// </summary>
    [Fact]
    public void ACustomerComesForAKindOutInTheWorldOrElseForOneOnShowAndNobodyComesForNothing()
    {
        var w = new StallWorld();
        w.Spawner.Spawn();
        Assert.Empty(w.Customers());

        var strawberry = w.World.Item(WalletCurrencyType.Flower3, new Vector3(-10f, 0f, 0f));
        w.Registry.AddVegetablesItem(strawberry);
        w.Spawner.Spawn();
        Assert.True(w.Queue.Slots[0].CurrentCustomer!.Wish!.CountOf(WalletCurrencyType.Flower3) > 0);

        // The strawberry is taken off the registry so that the stall is the one source left. The
        // first customer still waits for it in place 0, so the next one gets place 1.
        w.Registry.RemoveVegetablesItem(strawberry);
        w.Deliver(Pineapple);
        w.Spawner.Spawn();
        Assert.True(w.Queue.Slots[1].CurrentCustomer!.Wish!.CountOf(Pineapple) > 0);
    }

    /// <summary>
    /// The fish line needs no stored stage, so all five calls could bring someone. The queue's
    /// three places are what stops the last two.
    /// </summary>
    [Fact]
    public void NoFreeQueuePlaceMeansNobodyComes()
    {
        var w = new StallWorld(new StallSetup { Line = HelperTargetsPoolType.FishTargets });
        for (var i = 0; i < 5; i++) w.Spawner.SpawnFuture();
        Assert.Equal(3, w.Customers().Count);
        Assert.All(w.Queue.Slots, s => Assert.NotNull(s.CurrentCustomer));
    }

    /// <summary>
    /// The waits add up to 4.9 + 20.2 = 25.1 seconds, just past the latest start. The first check
    /// rules out an early customer, the last one a second customer.
    /// </summary>
    [Fact]
    public void TheTimerSendsTheFirstCustomerFiveToTwentyFiveSecondsAfterTheStart()
    {
        var w = new StallWorld(new StallSetup { Line = HelperTargetsPoolType.FishTargets, SpawnDelay = 5f });
        w.Seconds(4.9f);
        Assert.Empty(w.Customers());
        w.Seconds(20.2f);
        // With the future draw (15 in 100) it is a customer for gold fish; otherwise nobody, since none exists.
        Assert.True(w.Customers().Count <= 1);
    }
}

/// <summary>
/// Covers what the store remembers of a stall. A new StallWorld on a used store plays the part of a
/// restarted game.
/// </summary>
public class StallRecordTests
{
    private const WalletCurrencyType Carrot = WalletCurrencyType.Flower2;
    private const WalletCurrencyType Pineapple = WalletCurrencyType.Flower1;

    /// <summary>
    /// Five items are delivered and one carrot is sold, so two of each kind must come back.
    /// </summary>
    [Fact]
    public void WhatLiesOnTheStallIsLaidOutAgainAfterARestartAndWhatWasSoldIsNot()
    {
        var store = new InMemoryKeyValueStore();
        var w = new StallWorld(new StallSetup { Store = store });
        w.Deliver(Carrot, Carrot, Carrot, Pineapple, Pineapple);
        w.Customer(0, Carrot);
        w.Seconds(1f);
        Assert.Equal(StallWorld.Cost(Carrot), w.Coins);

        // Nothing is delivered in this second world: all it shows comes from the stored counts,
        // given 1.5 seconds to be laid out.
        var again = new StallWorld(new StallSetup { Store = store });
        again.Seconds(1.5f);
        Assert.Equal(2, again.Stock(Carrot));
        Assert.Equal(2, again.Stock(Pineapple));
        var shown = again.Stall.CurrentSlots.Select(p => p.CurrentItem).Where(i => i != null).ToList();
        // Laid out kind by kind, in the order the stall lists its kinds.
        Assert.Equal([Pineapple, Pineapple, Carrot, Carrot], shown.Select(i => i!.WalletCurrencyType));
        Assert.All(shown, i => Assert.True(i!.IsUnloaded));
        // An item made from a count needs its price set again, since the count alone does not hold
        // it and the next sale pays by it.
        Assert.All(shown, i => Assert.Equal(StallWorld.Cost(i!.WalletCurrencyType), i!.Cost));
        // Restored items are registered as goods on the market and not as produce lying in the
        // garden.
        Assert.Equal(4, again.Registry.GetRandomVegetablesMarketItems().Count);
        Assert.Empty(again.Registry.GardenItems);
        Assert.Equal(StallWorld.Cost(Carrot), again.Coins);

        // Laid out again, they sell like any delivered item.
        again.Customer(0, Pineapple);
        again.Seconds(0.1f);
        Assert.Equal(1, again.Stock(Pineapple));
    }

    /// <summary>
    /// With 20 on record and 16 places, four carrots wait unseen. The upgrade opens 24 places and
    /// they appear. The record must keep its 20 throughout; cutting it to what is shown would lose
    /// those four.
    /// </summary>
    [Fact]
    public void ARecordLargerThanThePlacesInUseWaitsForMorePlaces()
    {
        var stored = new Dictionary<string, int> { [Keys.SnakeLevel] = 8, [StallStock.Key(0, Carrot)] = 20 };
        var w = new StallWorld(new StallSetup { Stored = stored });
        w.Seconds(2f);
        Assert.Equal(16, w.Shown);
        w.Stall.Upgrade();
        w.Seconds(2f);
        Assert.Equal(20, w.Shown);
        Assert.Equal(20, w.Stock(Carrot));
    }

    /// <summary>
    /// The count of 5000 is read as MostPlaces and -3 as 0, so a damaged store can neither overfill
    /// the stall nor leave a negative stock.
    /// </summary>
    [Fact]
    public void AStoredCountOutOfItsRangeReadsInRangeAndIsLogged()
    {
        var stored = new Dictionary<string, int> { [Keys.SnakeLevel] = 8, [StallStock.Key(0, Carrot)] = 5000, [StallStock.Key(0, Pineapple)] = -3 };
        // Capture starts before the world is built, so that a message logged while the stall reads
        // its counts is not missed.
        using var log = new Carrying.LogCapture();
        var w = new StallWorld(new StallSetup { Stored = stored });
        // Both upgrades are needed to bring all places into use, so that the whole limited count
        // can be shown.
        w.Stall.Upgrade();
        w.Stall.Upgrade();
        w.Seconds(3f);
        Assert.Equal(StallStock.MostPlaces, w.Stock(Carrot));
        Assert.Equal(0, w.Stock(Pineapple));
        Assert.Equal(StallStock.MostPlaces, w.Shown);
        Assert.Contains(log.Lines, l => l.Contains("stall_stock_2", StringComparison.Ordinal) && l.Contains("5000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Killed at any commit of a delivery and the sales that follow, the store holds the same worth: what the
    /// farmer holds, what lies on the stall and the coins paid add up to what he carried.
    /// </summary>
    [Fact]
    public void EveryCommitOfDeliveryAndSaleKeepsTheWorthOfThePlayersGoods()
    {
        var store = new Talvorin.Tests.Persistence.CommitImageStore();
        var w = new StallWorld(new StallSetup { Store = store });
        var kinds = new[] { Carrot, Pineapple, Carrot, WalletCurrencyType.Flower3, Carrot };
        w.Carry(kinds);
        var worth = kinds.Sum(StallWorld.Cost);
        // Taken after the goods are carried and before the delivery begins, so the last image
        // counted here holds the full worth in the farmer's hands.
        var from = store.Images.Count;
        w.Stall.Activate();
        w.Seconds(1f);
        // The two wishes together ask for three carrots, one pineapple and one strawberry, exactly
        // what was carried, so at the end the whole worth is in coins.
        w.Customer(0, Carrot, Carrot, Pineapple);
        w.Customer(1, WalletCurrencyType.Flower3, Carrot);
        w.Seconds(4f);
        Assert.Equal(worth, w.Coins);

        // Guards the loop below: with few or no commits it would prove little. Five items must
        // give at least five images.
        Assert.True(store.Images.Count - from >= kinds.Length, $"{store.Images.Count - from} commits");
        // Starts one image early, at the state just before the delivery.
        foreach (var image in store.Images.Skip(from - 1))
        {
            var held = w.Kinds.Sum(k => CommitImageInt(image, KeptItems.Key(k)) * StallWorld.Cost(k));
            var onStall = w.Kinds.Sum(k => CommitImageInt(image, StallStock.Key(0, k)) * StallWorld.Cost(k));
            // Holds only if both sides of a move are in one commit. If a carrot left the carried
            // count in one commit and joined the stall's in the next, the image between them would
            // be short by its price.
            Assert.Equal(worth, held + onStall + CommitImageInt(image, Keys.WalletCoin));
        }
    }

    private static int CommitImageInt(Dictionary<string, object> image, string key) => Talvorin.Tests.Persistence.CommitImageStore.Int(image, key);
}

/// <summary>
/// Covers a customer's walk from the spawn to the counter through a portal that is meant for the
/// farmer.
/// </summary>
public class CustomerWalkTests
{
    [Fact]
    public void ACustomerWalkingAcrossAStallPortalLeavesItFreeForTheFarmer()
    {
        var w = new StallWorld(new StallSetup { Line = HelperTargetsPoolType.FishTargets });
        var scene = w.World.Scene;
        var portalObject = scene.CreateObject("Portal");
        portalObject.Transform.Position = new Vector3(10f, 0f, 26.5f);
        // The trigger reaches from 7 to 13 in X and from 23.5 to 29.5 in Z, across the customer's
        // way to the queue.
        portalObject.AddComponent<Platform.BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1.5f, 0f);
            c.Size = new Vector3(6f, 3f, 6f);
        });
        var portal = portalObject.AddComponent<Talvorin.Unlocking.CirclePortal>(p =>
        {
            p._activatableObject = w.Stall.GameObject;
            p._currencyes = [new Talvorin.Unlocking.Currency { _currencyType = WalletCurrencyType.Coin }];
        });
        w.Spawner.SpawnFuture();
        var customer = w.Queue.Slots[0].CurrentCustomer!;
        // Without this flag the test would also pass if the customer walked around the portal and
        // never touched it.
        var crossed = false;
        for (var i = 0; i < 300; i++)
        {
            w.World.FixedSteps(1);
            Assert.Null(portal.CurrentTower);
            if (Vector3.Distance(customer.Transform.Position, portalObject.Transform.Position) < 2f) crossed = true;
        }
        Assert.True(crossed, $"the customer walked to {customer.Transform.Position}");
        Assert.True(Vector3.Distance(customer.Transform.Position, w.Queue.Slots[0].Transform.Position) < QueueSlot.ArrivedWithin);

        // The same portal must still react to the farmer, which shows that it stayed empty because
        // of who crossed it and not because it was dead.
        w.World.Carrier.Position = portalObject.Transform.Position;
        w.World.FixedSteps(3);
        Assert.Same(w.Tower, portal.CurrentTower);
    }
}

/// <summary>
/// A row spoils one piece of the otherwise valid test tuning. Parsing must throw, and the message
/// must give both the stalls section and what is wrong in it, so that the entry can be found.
/// </summary>
public class StallTuningTests
{
    [Theory]
    [InlineData("\"line\": \"vegetables\"", "\"line\": \"flowers\"", "flowers")]
    [InlineData("\"portalId\": 80", "\"portalId\": 2", "portal id 2")]
    [InlineData("{ \"id\": 1, \"line\": \"fruit\"", "{ \"id\": 0, \"line\": \"fruit\"", "stall ids")]
    public void ABadStallsSectionStopsWithTheFieldNamed(string from, string to, string named)
    {
        var e = Assert.Throws<Talvorin.World.TuningException>(() => Talvorin.World.Tuning.Parse(TestTuning.Replace(from, to), TestTuning.FileName));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("stalls", e.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers the animal stall, which counts its places up with CurrentSlotNumber instead of looking
/// for free ones.
/// </summary>
public class AnimalsFarmerMarketTests
{
    [Fact]
    public void AnimalsGoOnePerPlaceInTurnUntilEveryPlaceIsFilledAndTheRestStayCarried()
    {
        // The market and its places are made inside the More callback while the world is being
        // built, so both are ready once the CarryWorld constructor returns.
        AnimalsFarmerMarket market = null!;
        var places = new List<Platform.Transform>();
        var world = new Carrying.CarryWorld(new Carrying.CarrySetup
        {
            Stored = new Dictionary<string, int> { [Keys.SnakeLevel] = 8 },
            More = scene =>
            {
                var stall = scene.CreateObject("AnimalStall");
                for (var i = 0; i < 3; i++) places.Add(stall.CreateChild("Place").Transform);
                market = stall.AddComponent<AnimalsFarmerMarket>(m =>
                {
                    m._slots = places;
                    m._currencyTypes = [WalletCurrencyType.Chicken, WalletCurrencyType.Duck];
                });
            },
        });
        var carried = world.Carry(WalletCurrencyType.Chicken, WalletCurrencyType.Flower2, WalletCurrencyType.Duck);
        // The market takes its items from this tower, so it has to be set before activation is
        // checked.
        market.SetSnakeSlotsPool(world.Tower);
        Assert.True(market.CheckActivation());
        market.Activate();
        world.Seconds(1f);
        Assert.Same(places[0], carried[0].Transform.Parent);
        // The carrot between the two animals is passed over and uses up no place, so the duck,
        // third in the tower, gets the second place.
        Assert.Same(places[1], carried[2].Transform.Parent);
        Assert.Equal(2, market.CurrentSlotNumber);

        // One place is left for two animals. The duck was carried first and takes it.
        var more = world.Carry(WalletCurrencyType.Duck, WalletCurrencyType.Chicken);
        market.Activate();
        world.Seconds(1f);
        Assert.Same(places[2], more[0].Transform.Parent);
        // Every place has had its animal: the last one stays in the tower, with the carrot.
        Assert.Equal([carried[1], more[1]], world.Tower.Slots.Select(s => s.CurrentItem).Where(i => i != null));
        // The number stops at the count of places, three, although an accepted animal is still in
        // the tower.
        Assert.Equal(3, market.CurrentSlotNumber);
    }
}
