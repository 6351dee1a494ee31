/*
 * Runs the whole delivery, from the stack on the farmer's back through the unloader to a consumer.
 * Carrying prepares a stored stack and open pads, then a test places the farmer at a consumer,
 * lets time pass and compares the stack, the consumer and the store. Another test buys the wood
 * area and checks which pads that opens.
 */
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Orchard;

namespace Talvorin.Tests.TimberConsumers;

/// <summary>The farmer's stack unloaded into the consumers for real: what leaves his back is what they count, in the same write.</summary>
public class TimberDeliveryTests
{
    /// <summary>
    /// The stack and the open flags are stored before the world is built, because they are read
    /// from there. Two seconds then pass so the logs are on his back before a test begins. The
    /// caller disposes the world.
    /// </summary>
    private static HomesteadWorld Carrying(int logs, params int[] openPads)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.TimberStack, logs);
        foreach (var id in openPads) store.SetInt(Keys.With(Keys.MarketUpgraderOpen, id), 1);
        var w = new HomesteadWorld(store);
        w.Seconds(2f);
        return w;
    }

    private static int Stored(IKeyValueStore store, string key) => store.TryGetInt(key, out var v) ? v : 0;

    [Fact]
    public void AFullFireStopsTheUnloaderAndTheRestStaysOnHisBack()
    {
        using var w = Carrying(25);
        var stack = w.All<Stack>().Single();
        Assert.Equal(25, stack.TimbersCount);
        var fire = w.All<Fire>().Single();
        // Burning would make room for more logs and blur the sum: 25 carried less the 20 that fill
        // the fire leaves 5.
        fire._fireStep = 0f;
        w.FarmerAt(fire.Transform.Position);
        w.Seconds(8f);
        Assert.True(fire.Life >= 1f);
        Assert.Equal(5, stack.TimbersCount);
        Assert.Equal(5, Stored(w.Store, Keys.TimberStack));
        Assert.Null(w.All<TimberUnloader>().Single().Consumer);
    }

    [Fact]
    public void LogsUnloadedOnAStallPadAreCountedInTheSameWriteAsTheyLeaveTheStack()
    {
        using var w = Carrying(12, 1);
        var pad = w.All<FarmerMarketUpgrader>().Single(u => u.Id == 1);
        w.FarmerAt(pad.Transform.Position);
        w.Seconds(5f);
        // Twelve logs pay the 10 of the first stage, and the other 2 count towards the second.
        Assert.Equal(0, w.All<Stack>().Single().TimbersCount);
        Assert.Equal(1, pad.CurrentStage);
        Assert.Equal(2, pad.Delivered);
        Assert.Equal(1, w.All<VegetablesFarmerMarket>().Single(s => s.Id == 0).Stage);
        Assert.Equal(0, Stored(w.Store, Keys.TimberStack));
        Assert.Equal(1, Stored(w.Store, Keys.With(Keys.MarketUpgraderStage, 1)));
        Assert.Equal(2, Stored(w.Store, Keys.With(Keys.MarketUpgraderProgress, 1)));
    }

    [Fact]
    public void BuyingTheWoodAreaOpensThePiersPadAndTheFirstStallsPad()
    {
        using var w = Carrying(0);
        w.All<WoodAreaTrigger>().Single().Activate();
        w.Steps(2);
        var open = w.All<FarmerMarketUpgrader>().Where(u => u.IsOpen).Select(u => u.Id).Order().ToList();
        Assert.Equal([0, 1], open);
    }
}
