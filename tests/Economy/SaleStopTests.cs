using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Economy;

/// <summary>
/// A sale stopped at any step, at either market, in any way the game can stop: what was carried is found
/// afterwards either paid for in coins or still held, never neither and never both.
/// </summary>
public class SaleStopTests
{
    public enum Stop { Quit, Retry, Trip, Kill }

    public enum Stall { AnimalMarket, WeaponStall }

    private const int Chickens = 3;
    private const int Clubs = 10;

    /// <summary>Steps from stepping on the circle to well after the last item has landed and gone.</summary>
    private const int SaleSteps = 130;

    private static readonly string ChickenRecord = KeptItems.Key(WalletCurrencyType.Chicken);

    private static int ChickenCost => Support.TestTuning.Value.AnimalFarms[0].ItemCost;

    private static int ClubCost => Support.TestTuning.Value.ArenaPlay.WeaponCosts[0];

    /// <summary>A game on the farm whose player holds three chickens (laid out by the snake) or ten clubs in the bag.</summary>
    private sealed class Game : IDisposable
    {
        public Game(Stall stall, InMemoryKeyValueStore? store = null)
        {
            Store = store ?? new InMemoryKeyValueStore();
            if (store == null)
            {
                if (stall == Stall.AnimalMarket) Store.SetInt(ChickenRecord, Chickens);
                else Store.SetInt(WeaponBag.CountKey(0), Clubs);
            }
            Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 3, Store = Store, SimulatedClockStart = Arenas.ArenaFixture.Start, Tuning = Support.TestTuning.Value });
            Session.Services.MakeCurrent(); // the test reads and writes this game's progress
            Session.Engine.Start();
        }

        public InMemoryKeyValueStore Store { get; }

        public GameSession Session { get; }

        public WorldScene.Built World => Session.World!;

        public void Steps(int steps)
        {
            for (var i = 0; i < steps; i++) Session.Engine.Tick(Session.Engine.Time.FixedDeltaTime);
        }

        /// <summary>Catches the chickens lying by the snake, then stands on the circle in front of the stall.</summary>
        public void WalkOntoTheCircle(Stall stall)
        {
            Steps(1);
            var head = World.Farm.Head.Transform;
            if (stall == Stall.AnimalMarket)
            {
                foreach (var chicken in Loose(this))
                {
                    head.Position = MathUtil.Flat(chicken.Transform.Position);
                    Steps(2);
                }
                Assert.Equal(Chickens, World.Farm.Tower.Slots.Count(s => s.CurrentItem != null));
                head.Position = World.Farm.Economy.MarketPortal.Transform.Position;
            }
            else
            {
                head.Position = World.Farm.Economy.WeaponPortal!.Transform.Position;
            }
        }

        public void Dispose() => Session.Dispose();
    }

    /// <summary>The chickens out of the herd and in no tower or flight.</summary>
    private static List<Item> Loose(Game game)
    {
        var items = new List<Item>();
        game.Session.Engine.Scene.FindAll(items);
        return items.FindAll(i => i.WalletCurrencyType == WalletCurrencyType.Chicken && i.IsKept && i.Transform.Parent == null);
    }

    /// <summary>What the store holds of the sale: coins paid and what is still the player's, both in coins.</summary>
    private static (int Paid, int Kept) Worth(IKeyValueStore store, Stall stall)
    {
        var paid = store.TryGetInt(Keys.WalletCoin, out var coins) ? coins : 0;
        var kept = stall == Stall.AnimalMarket
            ? (store.TryGetInt(ChickenRecord, out var c) ? c : 0) * ChickenCost
            : (store.TryGetInt(WeaponBag.CountKey(0), out var w) ? w : 0) * ClubCost;
        return (paid, kept);
    }

    private static int Carried(Stall stall) => stall == Stall.AnimalMarket ? Chickens * ChickenCost : Clubs * ClubCost;

    public static TheoryData<Stop, Stall> Cases()
    {
        var cases = new TheoryData<Stop, Stall>();
        foreach (var stop in Enum.GetValues<Stop>())
        {
            foreach (var stall in Enum.GetValues<Stall>()) cases.Add(stop, stall);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryCoinAndItemOfASaleStoppedAtAnyStepIsFoundPaidOrHeld(Stop stop, Stall stall)
    {
        var problems = new List<string>();
        if (stop == Stop.Kill)
        {
            // A kill leaves exactly what was committed; between steps that is the whole store.
            using var game = new Game(stall);
            game.WalkOntoTheCircle(stall);
            for (var step = 0; step <= SaleSteps; step++)
            {
                Check(problems, step, Worth(game.Store, stall), stall);
                game.Steps(1);
            }
            Assert.Equal((Carried(stall), 0), Worth(game.Store, stall)); // the sale did happen
            AfterAKill(game.Store, stall);
        }
        else
        {
            for (var step = 0; step <= SaleSteps; step++)
            {
                using var game = new Game(stall);
                game.WalkOntoTheCircle(stall);
                game.Steps(step);
                StopThe(game, stop);
                Check(problems, step, Worth(game.Store, stall), stall);
                if (step == SaleSteps) Assert.Equal((Carried(stall), 0), Worth(game.Store, stall));
            }
        }
        Assert.Empty(problems);
    }

    private static void Check(List<string> problems, int step, (int Paid, int Kept) worth, Stall stall)
    {
        if (worth.Paid + worth.Kept != Carried(stall)) problems.Add($"step {step}: {worth.Paid} coins paid and {worth.Kept} coins' worth held, of {Carried(stall)}");
    }

    private static void StopThe(Game game, Stop stop)
    {
        var loads = game.Session.Engine.LoadCount;
        switch (stop)
        {
            case Stop.Quit:
                game.Session.Engine.Quit();
                return;
            case Stop.Retry:
                game.World.Farm.Feedback.SettingsButton._retryButton!.ReloadLevel();
                break;
            case Stop.Trip:
                game.World.FarmGates[0]._percentFill = 2f; // full: the gate fires on the next step
                break;
        }
        game.Steps(2);
        Assert.Equal(loads + 1, game.Session.Engine.LoadCount);
        if (stop == Stop.Trip) Assert.Equal(1, game.World.Location);
    }

    /// <summary>The game launched again on what a kill at the end of the sale left: the coins are there, and no item comes back.</summary>
    private static void AfterAKill(InMemoryKeyValueStore store, Stall stall)
    {
        using var again = new Game(stall, store);
        again.Steps(1);
        Assert.Empty(Loose(again));
        Assert.Equal(Carried(stall), Saves.Get.GetInt(Keys.WalletCoin));
    }

    [Fact]
    public void ChickensHeldWhenTheGameStopsComeBackOnTheGroundAsManyAsTheRecordSays()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(ChickenRecord, Chickens);
        using (var game = new Game(Stall.AnimalMarket, store))
        {
            game.WalkOntoTheCircle(Stall.AnimalMarket);
            game.Steps(20); // on the circle, the ring still filling
        }

        // Killed here: the next launch lays every held chicken out again.
        using var again = new Game(Stall.AnimalMarket, store);
        again.Steps(1);
        Assert.Equal(Chickens, Loose(again).Count);
        Assert.Equal(Chickens, Saves.Get.GetInt(ChickenRecord));
    }
}
