using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.World;

namespace Talvorin.Tests.Stalls;

public class StallReplayTests
{
    private const int Steps = 2500;

    /// <summary>Produce on the fish and vegetable stalls, and a garden stage that brings customers for carrots.</summary>
    private static InMemoryKeyValueStore Stocked()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(StallStock.Key(2, WalletCurrencyType.Fish2), 10);
        store.SetInt(StallStock.Key(2, WalletCurrencyType.Fish1), 4);
        store.SetInt(StallStock.Key(0, WalletCurrencyType.Flower2), 6);
        store.SetInt(Keys.With(Keys.GardenStage, 0), 1);
        return store;
    }

    private sealed record Run(List<ulong> Poses, int Coins, int MostCustomers, int Sold);

    private static Run Play(int seed)
    {
        using var farm = new FarmFixture(seed, Stocked());
        var poses = new List<ulong>();
        var customers = new List<Customer>();
        var most = 0;
        for (var i = 0; i < Steps / 10; i++)
        {
            farm.Steps(10);
            poses.Add(farm.Engine.Scene.PoseFingerprint());
            customers.Clear();
            farm.Engine.Scene.FindAll(customers);
            most = Math.Max(most, customers.Count);
        }
        // What left the stalls, at its price in the test tuning: carrots 2, blue fish 3, gold fish 6.
        var sold = (6 - StallStock.Count(0, WalletCurrencyType.Flower2)) * 2
            + (4 - StallStock.Count(2, WalletCurrencyType.Fish1)) * 3
            + (10 - StallStock.Count(2, WalletCurrencyType.Fish2)) * 6;
        return new Run(poses, Saves.Get.GetInt(Keys.WalletCoin), most, sold);
    }

    [Fact]
    public void ASeededFarmWithCustomersAtItsStallsRepeatsExactly()
    {
        var first = Play(3);
        var second = Play(3);
        Assert.True(first.MostCustomers > 0, "no customer came");
        Assert.True(first.Sold > 0, "nothing was sold");
        // Every coin paid for something that left a stall, and everything that left was paid for.
        Assert.Equal(first.Sold, first.Coins);
        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Coins, second.Coins);
    }
}
