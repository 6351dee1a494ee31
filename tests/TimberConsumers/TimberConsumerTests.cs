/*
 * Exercises how market pads, the wood building and the fire take logs, store their counts and
 * change what they build. A test opens a HomesteadWorld over an in-memory store, runs two steps
 * before looking anything up, then feeds logs and reads both the scene and the stored keys. A
 * restart is played by disposing one world and opening another over the same store, so progress
 * seen in the second came through that store. Some fire tests set the burn step by hand, either to
 * keep burning out of the sums or to make it quick.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Orchard;

namespace Talvorin.Tests.TimberConsumers;

/// <summary>What timber builds: the build pads beside the piers and stalls, the wood building, the bonfire and its guests.</summary>
public class TimberConsumerTests
{
    private const int PierPad = 0;
    /// <summary>
    /// Stall pads follow the pier pad, so a stall's pad id is the stall's id plus one: pad 1 raises
    /// stall 0 and pad 2 raises stall 1.
    /// </summary>
    private const int FirstStallPad = 1;

    /// <summary>Hands logs to a consumer the way the farmer's unloader does, one real log at a time.</summary>
    private static Timber Log(HomesteadWorld w)
    {
        var o = w.Scene.CreateObject("TestTimber");
        o.Transform.Position = new Vector3(60, 2, 60);
        return o.AddComponent<Timber>();
    }

    /// <summary>
    /// Runs one step after each log, so the consumer meets them one at a time and not as a batch.
    /// The logs come back in the order given, which lets a caller check afterwards whether each was
    /// delivered.
    /// </summary>
    private static List<Timber> Feed(HomesteadWorld w, ITimberAddable consumer, int count)
    {
        var logs = new List<Timber>();
        for (var i = 0; i < count; i++)
        {
            var log = Log(w);
            consumer.AddTimber(log);
            logs.Add(log);
            w.Steps(1);
        }
        return logs;
    }

    /// <summary>
    /// Single throws unless exactly one pad has the id. A finished pad is still found after its
    /// object is switched off, because All includes inactive objects unless told otherwise.
    /// </summary>
    private static FarmerMarketUpgrader Pad(HomesteadWorld w, int id) => w.All<FarmerMarketUpgrader>().Single(u => u.Id == id);

    private static VegetablesFarmerMarket Stall(HomesteadWorld w, int id) => w.All<VegetablesFarmerMarket>().Single(s => s.Id == id);

    /// <summary>
    /// A missing key reads as −1, so a value that was never written cannot pass for a stored 0.
    /// </summary>
    private static int Stored(IKeyValueStore store, string key) => store.TryGetInt(key, out var v) ? v : -1;

    /// <summary>
    /// Marks the given pads as open before any world exists, so the world finds them open when it
    /// loads. With no ids the store stays empty.
    /// </summary>
    private static InMemoryKeyValueStore Opened(params int[] pads)
    {
        var store = new InMemoryKeyValueStore();
        foreach (var id in pads) store.SetInt(Keys.With(Keys.MarketUpgraderOpen, id), 1);
        return store;
    }

    [Fact]
    public void AClosedPadShowsNothingAndTheStallsStayAsTheyAre()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        w.Steps(2);
        foreach (var pad in w.All<FarmerMarketUpgrader>())
        {
            Assert.False(pad._canvas!.ActiveSelf);
            Assert.False(pad._collider!.Enabled);
        }
        // The count also guards the loop above, which would pass without checking anything if the
        // world held no pads.
        Assert.Equal(4, w.All<FarmerMarketUpgrader>().Count);
        Assert.Equal(0, Stall(w, 0).Stage);
    }

    [Fact]
    public void AStallPadUpgradesItsStallTwiceAndKeepsItsProgressAcrossARestart()
    {
        var store = Opened(FirstStallPad);
        using (var w = new HomesteadWorld(store))
        {
            w.Steps(2);
            var pad = Pad(w, FirstStallPad);
            Assert.Equal("0/10", pad._countText!.Text);
            // The first stage costs 10 logs and the second 20. Ten logs finish the first and reset
            // the label to 0/20; the three fed below are left as progress for the restart to bring
            // back.
            Feed(w, pad, 10);
            Assert.Equal(1, pad.CurrentStage);
            Assert.Equal("0/20", pad._countText.Text);
            Assert.Equal(1, Stall(w, 0).Stage);
            Assert.Equal(VegetablesFarmerMarket.PlacesAt(1), Stall(w, 0).CurrentSlots.Count);
            Feed(w, pad, 3);
            Assert.Equal(1, Stored(store, Keys.With(Keys.MarketUpgraderStage, FirstStallPad)));
            Assert.Equal(3, Stored(store, Keys.With(Keys.MarketUpgraderProgress, FirstStallPad)));
        }
        using (var w = new HomesteadWorld(store))
        {
            w.Steps(2);
            var pad = Pad(w, FirstStallPad);
            Assert.Equal("3/20", pad._countText!.Text);
            Assert.Equal(1, Stall(w, 0).Stage);
            var fulled = 0;
            // Subscribed after the reload, so the single call counted can only come from the logs
            // fed in this world. The restored 3 plus 17 make the 20 that finish the second stage.
            pad.Fulled += () => fulled++;
            Feed(w, pad, 17);
            Assert.Equal(2, Stall(w, 0).Stage);
            Assert.Equal(VegetablesFarmerMarket.PlacesAt(2), Stall(w, 0).CurrentSlots.Count);
            Assert.Equal(1, fulled);
            Assert.False(pad.GameObject.ActiveSelf);
            // Finishing a pad switches it off and opens the pad with the next id, both in the
            // scene and in the store.
            var next = Pad(w, FirstStallPad + 1);
            Assert.True(next.GameObject.ActiveSelf && next._canvas!.ActiveSelf);
            Assert.Equal("0/10", next._countText!.Text);
            Assert.Equal(2, Stored(store, Keys.With(Keys.MarketUpgraderStage, FirstStallPad)));
            Assert.Equal(1, Stored(store, Keys.With(Keys.MarketUpgraderOpen, FirstStallPad + 1)));
        }
        // The third world shows that the finished pad stays hidden, its stall keeps stage 2 and
        // the following pad is still open, though its own stall has not been raised.
        using (var w = new HomesteadWorld(store))
        {
            w.Steps(2);
            Assert.Equal(2, Stall(w, 0).Stage);
            Assert.False(Pad(w, FirstStallPad).GameObject.ActiveSelf);
            Assert.Equal(0, Stall(w, 1).Stage);
            Assert.True(Pad(w, FirstStallPad + 1)._canvas!.ActiveSelf);
        }
    }

    [Fact]
    public void ThePierPadOpensOnePierAStage()
    {
        using var w = new HomesteadWorld(Opened(PierPad));
        w.Steps(2);
        var pad = Pad(w, PierPad);
        // The pier pad ends its own chain: with no Next, finishing it opens no other pad. Its two
        // stages, 10 and then 20 logs, each switch on one more pier in list order.
        Assert.Null(pad.Next);
        Assert.IsType<Piers>(pad.Upgradable);
        Feed(w, pad, 10);
        Assert.Equal(1, w.Piers.CurrentStage);
        Assert.True(w.Piers.PierList[0].GameObject.ActiveSelf);
        Feed(w, pad, 20);
        Assert.Equal(2, w.Piers.CurrentStage);
        Assert.True(w.Piers.PierList[1].GameObject.ActiveSelf);
        Assert.False(pad.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFinishedPadRestoredDoesNotReopenTheNextPadItAlreadyOpened()
    {
        // The first pad is stored as finished while the second is already at stage 1 with 7 logs.
        // If restoring the first opened the second afresh, the 7/20 label or the stored stage
        // below would give it away.
        var store = Opened(FirstStallPad, FirstStallPad + 1);
        store.SetInt(Keys.With(Keys.MarketUpgraderStage, FirstStallPad), 2);
        store.SetInt(Keys.With(Keys.MarketUpgraderStage, FirstStallPad + 1), 1);
        store.SetInt(Keys.With(Keys.MarketUpgraderProgress, FirstStallPad + 1), 7);
        using var w = new HomesteadWorld(store);
        w.Steps(2);
        Assert.Equal(2, Stall(w, 0).Stage);
        Assert.Equal(1, Stall(w, 1).Stage);
        Assert.Equal("7/20", Pad(w, FirstStallPad + 1)._countText!.Text);
        Assert.Equal(1, Stored(store, Keys.With(Keys.MarketUpgraderStage, FirstStallPad + 1)));
    }

    [Theory]
    [InlineData(99, 5)] // a stage out of range reads as the top stage
    [InlineData(1, 500)] // progress past what the stage needs reads as the most it can hold
    [InlineData(-4, -4)]
    public void StoredPadValuesOutOfRangeAreBroughtIntoRange(int stage, int progress)
    {
        var store = Opened(FirstStallPad);
        store.SetInt(Keys.With(Keys.MarketUpgraderStage, FirstStallPad), stage);
        store.SetInt(Keys.With(Keys.MarketUpgraderProgress, FirstStallPad), progress);
        using var w = new HomesteadWorld(store);
        w.Steps(2);
        var pad = Pad(w, FirstStallPad);
        Assert.InRange(pad.CurrentStage, 0, FarmerMarketUpgrader.TopStage);
        Assert.InRange(Stall(w, 0).Stage, 0, VegetablesFarmerMarket.TopStage);
        // Below the top stage the count must stay under what the stage needs, since reaching it
        // moves the pad on. At stage 1, which needs 20, a stored 500 may therefore read as 19 at
        // most. At the top stage this check is skipped.
        if (pad.CurrentStage < FarmerMarketUpgrader.TopStage) Assert.InRange(pad.Delivered, 0, pad.Needed - 1);
    }

    [Fact]
    public void TheWoodBuildingRisesInThreeStagesAndInvitesOneMoreGuest()
    {
        var store = new InMemoryKeyValueStore();
        using (var w = new HomesteadWorld(store))
        {
            w.Steps(2);
            var house = w.All<WoodBuilding>().Single();
            var spawner = w.All<PartymansSpawner>().Single();
            // Taken before any log is given, so the check after completion measures only the guest
            // the finished house adds.
            var guests = spawner.PartymansCount;
            // Timbers given → the stage models standing.
            (int Given, bool[] Standing)[] table =
            [
                (4, [false, false, false]),
                (5, [true, false, false]),
                (8, [true, true, false]),
                (10, [true, true, true]),
            ];
            var given = 0;
            foreach (var (count, standing) in table)
            {
                // The table holds running totals and Feed takes an increment, so the rows feed 4,
                // 1, 3 and 2 logs. The first row stops one log short of the first model, which
                // pins that threshold at 5.
                Feed(w, house, count - given);
                given = count;
                Assert.Equal(standing, house._stageModels.Select(m => m.ActiveSelf).ToArray());
            }
            Assert.True(house.IsComplete);
            Assert.True(house._iconImage!.ActiveSelf);
            Assert.False(house._countText!.GameObject.ActiveSelf);
            Assert.Equal(guests + 1, spawner.PartymansCount);
            // The house is already complete when this is subscribed, so the one call counted below
            // is raised by the log it refuses.
            var fulled = 0;
            house.Fulled += () => fulled++;
            var refused = Log(w);
            house.AddTimber(refused);
            // Forty steps give a wrongly accepted log time to be delivered or destroyed before the
            // checks. The stored count must also stay at 10.
            w.Steps(40);
            Assert.Equal(1, fulled);
            Assert.False(refused.IsDelivered);
            Assert.False(refused.IsDestroyed);
            Assert.Equal(10, Stored(store, Keys.WoodBuildingCount));
        }
        using (var w = new HomesteadWorld(store))
        {
            w.Steps(2);
            var house = w.All<WoodBuilding>().Single();
            Assert.True(house.IsComplete);
            Assert.All(house._stageModels, m => Assert.True(m.ActiveSelf));
        }
    }

    /// <summary>
    /// The stored count is held between 0 and the house's cost of 10, and the rest is what it still
    /// needs: 99 reads as 10 and leaves 0, −3 reads as 0 and leaves 10, and 7 leaves 3.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(-3, 10)]
    [InlineData(7, 3)]
    public void AStoredHouseCountIsReadWithinTheHousesCost(int stored, int stillNeeded)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WoodBuildingCount, stored);
        using var w = new HomesteadWorld(store);
        w.Steps(2);
        Assert.Equal(stillNeeded, w.All<WoodBuilding>().Single().StillNeeded);
    }

    [Fact]
    public void TwentyTimbersFillTheFireAndAFullFireRefusesTheNextWithoutLosingIt()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        w.Steps(2);
        var fire = w.All<Fire>().Single();
        // With no burning, life changes only through the logs given. Otherwise the steps run
        // between logs would eat into it and twenty might not fill the fire.
        fire._fireStep = 0f;
        var fulled = 0;
        fire.Fulled += () => fulled++;
        var taken = Feed(w, fire, 20);
        Assert.True(fire.Life >= 1f);
        Assert.All(taken, t => Assert.True(t.IsDelivered));
        var refused = Log(w);
        Assert.False(fire.TakeTimber(refused));
        // Fulled was subscribed before the feeding, so this covers all twenty-one logs: the event
        // is raised once in total.
        Assert.Equal(1, fulled);
        w.Steps(40);
        Assert.False(refused.IsDelivered);
        Assert.False(refused.IsDestroyed);
        Assert.True(fire.Life < 1.01f);
    }

    [Fact]
    public void TheFireBurnsDownAndGoesOut()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        w.Steps(2);
        var fire = w.All<Fire>().Single();
        fire._fireStep = 0.1f;
        Feed(w, fire, 10);
        var life = fire.Life;
        w.Seconds(2f);
        // The burn step is life lost per second, so two seconds at 0.1 take 0.2. The margin of
        // 0.01 is worth a tenth of a second of burning.
        Assert.InRange(fire.Life, life - 0.2f - 0.01f, life - 0.2f + 0.01f);
        var stopped = 0;
        fire.BurnStopped += () => stopped++;
        // Six more seconds can burn another 0.6, which is more than ten logs leave after the first
        // two seconds.
        w.Seconds(6f);
        Assert.False(fire.IsBurning);
        Assert.True(stopped > 0);
        Assert.Equal(Vector3.Zero, fire._fireFX!.LocalScale);
    }

    [Fact]
    public void GuestsPayEveryTwelveSecondsWhileTheFireBurnsAndLeaveWhenItGoesOut()
    {
        var store = new InMemoryKeyValueStore();
        using var w = new HomesteadWorld(store);
        w.Steps(2);
        var fire = w.All<Fire>().Single();
        // Keeps a fire lit with a single log alive for the whole half minute, so guests stop only
        // when the test puts it out.
        fire._fireStep = 0f;
        var spawner = w.All<PartymansSpawner>().Single();
        var paid = new List<(double Time, Partyman Guest)>();
        var spawned = new List<(double Time, Partyman Guest)>();
        // Hooked up before the fire is lit, so no guest is missed. Each guest's payments are
        // recorded beside its own spawn time, because the twelve seconds run from the guest's
        // arrival in the scene and not from the lighting.
        spawner.Spawned += g =>
        {
            spawned.Add((w.Time, g));
            g.Paid += _ => paid.Add((w.Time, g));
        };
        var coins = StoredRanges.Amount(Keys.WalletCoin);
        Feed(w, fire, 1);
        Assert.True(spawner.IsRunning);
        w.Seconds(30f);
        Assert.Equal(spawner.PartymansCount, spawned.Count);
        foreach (var (at, guest) in spawned)
        {
            var times = paid.Where(p => p.Guest == guest).Select(p => p.Time - at).ToList();
            Assert.NotEmpty(times);
            Assert.InRange(times[0], 11.9, 12.1);
            // A second payment is due 24 seconds after spawning, so a guest who appeared more than
            // about six seconds into the run has not made one yet.
            if (times.Count > 1) Assert.InRange(times[1], 23.9, 24.1);
        }
        Assert.Equal(coins + paid.Count * Partyman.Pay, Stored(store, Keys.WalletCoin));
        var nearFire = spawned.Count(s => Vector3.Distance(s.Guest.Transform.Position, fire.Transform.Position) < 20f);
        Assert.True(nearFire > 0, "no guest walked to the fire");

        // Puts the fire out directly instead of waiting for it to burn down; the two steps let the
        // fire and the spawner react.
        fire._currentFireLife = 0f;
        w.Steps(2);
        Assert.False(spawner.IsRunning);
        Assert.All(spawned, s => Assert.False(s.Guest.IsPositive));
        // Counted once the fire is out, so a payment made by a departing guest would show as a
        // difference.
        var paidBefore = paid.Count;
        w.Seconds(10.2f);
        Assert.All(spawned, s => Assert.True(s.Guest.IsDestroyed));
        Assert.Equal(paidBefore, paid.Count);
    }

    [Fact]
    public void TheSameSeedGivesTheSamePartyAtTheFire()
    {
        // Builds a whole world, plays it and boils the result down to one string. The world is
        // disposed on return, so the second run starts from its own empty store with the same
        // seed.
        static string Play()
        {
            using var w = new HomesteadWorld(new InMemoryKeyValueStore(), seed: 7);
            w.Steps(2);
            var fire = w.All<Fire>().Single();
            Feed(w, fire, 12);
            w.Seconds(26f);
            var guests = w.All<Partyman>(includeInactive: false);
            // Without guests the two strings could match while saying nothing about their
            // movements.
            Assert.NotEmpty(guests);
            // The invariant culture keeps the text independent of the machine's settings.
            // Positions are compared to four decimals, while the fire's life is written so that it
            // reads back exactly.
            return string.Join(";", guests.Select(g => g.Transform.Position.ToString("F4", System.Globalization.CultureInfo.InvariantCulture)))
                + "|" + StoredRanges.Amount(Keys.WalletCoin) + "|" + fire.Life.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal(Play(), Play());
    }
}
