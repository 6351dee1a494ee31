/*
 * Plays the farm and its arenas through their gates, buy pads and saved state. The fixture opens a
 * game on values written into the save beforehand, the test moves the snake or sets a gate's
 * fields, and the result is read from the scene and from Saves. Travel shows up as a rise in the
 * engine's LoadCount, since each trip loads the scene again. The other classes check which gates
 * and pads are shown, how arenas refill, and that carried items return beside the right gate.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Arenas;

namespace Talvorin.Tests.Arenas;

/// <summary>Travel between the farm and an arena through the gates, as the player makes it.</summary>
public class TravelTests
{
    /// <summary>
    /// Steers straight at the gate and lets go of the stick within one unit, so the snake rests
    /// there while the gate fills. It works only on the first load: the loop ends once LoadCount is
    /// no longer 1, or when the steps run out, and the caller must check which.
    /// </summary>
    private static void StandOn(ArenaFixture game, ArenaButton gate, int maxSteps)
    {
        for (var i = 0; i < maxSteps && game.Engine.LoadCount == 1; i++)
        {
            var d = MathUtil.Flat(gate.Transform.Position - game.Head.Position);
            game.Steps(1, d.LengthSquared() > 1f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero);
        }
    }

    [Fact]
    public void TheCavemanGateTakesTheSnakeIntoItsArenaAndTheExitBringsItBackBesideTheGate()
    {
        // A player past the first task, so the way out is open at once.
        using var game = new ArenaFixture(0, s => s.SetInt(Keys.With(Keys.TutorShowed, 0), 2));
        var gate = game.World.FarmGates[0];
        Assert.True(gate.GameObject.ActiveInHierarchy, "the Caveman gate is open from the start");
        Assert.False(game.World.FarmGates[1].GameObject.ActiveInHierarchy);
        StandOn(game, gate, 3000);

        // The farm was the first load and the arena is the second.
        Assert.Equal(2, game.Engine.LoadCount);
        Assert.Equal(1, game.World.Location);
        Assert.Equal(1, Saves.Get.GetInt(Keys.CurrentLocationNumber));
        // The farm is location 0 and the Caveman arena location 1, while gates are numbered from
        // 0. Gate 0 therefore leads to location 1.
        Assert.Equal(0, Saves.Get.GetInt(Keys.PrevLocationNumber));
        Assert.True(SessionTimes.TryRead(0, out _));
        Assert.True(SessionTimes.TryRead(1, out _));
        Assert.True(SessionTimes.TryRead(2, out var roman) && roman <= ArenaFixture.Start.AddMinutes(2), "an arena not visited counts from the latest load");
        var arena = game.World.Arena!;
        Assert.True(game.World.Locations[1].GameObject.ActiveSelf);
        Assert.False(game.World.Locations[0].GameObject.ActiveSelf);
        // The arena must show as many active humans as the save counts; the rest of the crowd
        // stays inactive.
        Assert.Equal(Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)), arena.Crowd._human.Count(h => h.ActiveSelf));
        Assert.True(Vector3.Distance(game.Head.Position, arena.SnakeStart) < 1f);

        // StandOn cannot be used for the way back, because LoadCount is already 2 and its loop
        // would end at once. This loop waits for a change from the current count instead.
        var before = game.Engine.LoadCount;
        for (var i = 0; i < 3000 && game.Engine.LoadCount == before; i++)
        {
            var d = MathUtil.Flat(arena.Exit.Transform.Position - game.Head.Position);
            game.Steps(1, d.LengthSquared() > 1f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero);
        }
        Assert.Equal(0, game.World.Location);
        Assert.Equal(1, Saves.Get.GetInt(Keys.PrevLocationNumber));
        Assert.True(Vector3.Distance(game.Head.Position, FarmArenaRow.ArrivalPosition(0)) < 1f, "the snake comes back beside the gate it left by");
    }

    [Theory]
    [InlineData(true, 201)] // crossing at cruising speed
    [InlineData(false, 67)] // stopped on it
    public void AGateFillsAtItsRateForTheSnakesSpeed(bool moving, int steps)
    {
        using var game = new ArenaFixture(0);
        var gate = game.World.FarmGates[0];
        var stick = moving ? new Vector2(1, 0) : Vector2.Zero;
        // Five steps with the stick held get the snake moving; 200 without it let the snake come
        // to rest before the measuring starts.
        game.Steps(moving ? 5 : 200, stick);
        // Filling is switched on directly, so the snake need not be on the gate and only its speed
        // affects the result. The fill is zeroed next, so each case starts from empty.
        gate._goUp = true;
        gate._percentFill = 0f;
        var fired = 0;
        gate.Activated += () => fired++;
        var taken = 0;
        // The limit of 400 is well above the 201 steps of the slower case, so a gate that never
        // fires fails the count rather than hanging the test.
        while (fired == 0 && taken < 400)
        {
            game.Steps(1, stick);
            taken++;
        }
        Assert.Equal(steps, taken);
        // Firing empties the gate again, so it is ready for another visit.
        Assert.Equal(0f, gate.PercentFill);
    }
}

/// <summary>Which arena gates and buy pads the farm shows: the snake's level shows an arena's entry, its purchase state picks gate or pad.</summary>
public class FarmGateTests
{
    [Theory]
    // level, stored states of arenas 1..4, gates shown (arenas 0..4), pads shown (arenas 1..4)
    [InlineData(0, "0000", "10000", "0000")] // a new player: only the Caveman gate
    [InlineData(2, "2100", "10000", "0000")] // bought but below the level that shows it
    [InlineData(3, "0000", "10000", "1000")] // the Roman arena goes on offer once its pad is seen
    [InlineData(3, "2100", "11000", "0100")]
    [InlineData(5, "2221", "11110", "0001")]
    public void AGateNeedsTheLevelAndThePurchaseAndAPadTheLevelAndTheOffer(int level, string states, string gatesShown, string padsShown)
    {
        using var game = new ArenaFixture(0, s =>
        {
            s.SetInt(Keys.SnakeLevel, level);
            // Each digit is the state of one arena, starting at arena 1: "2100" stores 2 for arena
            // 1, 1 for arena 2 and 0 for the others. In these rows 2 means bought and 1 means on
            // offer.
            for (var j = 1; j <= 4; j++) s.SetInt(Keys.With(Keys.ArenaSold, j), states[j - 1] - '0');
        });
        game.Steps(1);
        // One digit is written per gate in order, so a failure shows at a glance which gate
        // differs.
        Assert.Equal(gatesShown, string.Concat(game.World.FarmGates.Select(g => g.GameObject.ActiveInHierarchy ? '1' : '0')));
        Assert.Equal(padsShown, string.Concat(game.World.Farm.Economy.ArenaPads.Select(p => p.GameObject.ActiveInHierarchy ? '1' : '0')));
    }

    [Fact]
    public void TheCavemanArenaIsBoughtFromTheStartSoItRefillsWhileThePlayerIsAway()
    {
        // The inner block closes the first game before the second opens, because Saves reads from
        // whichever session is current.
        using (var first = new ArenaFixture(0))
        {
            first.Steps(1);
            Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 0)));
        }
        // Away for an hour with a few cavemen left: the time-away pass fills the arena up again.
        using var later = new ArenaFixture(0, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaSold, 0), 2);
            s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 2);
            var hourAgo = SessionTimes.Format(ArenaFixture.Start.AddHours(-1));
            s.SetString(Keys.With(Keys.LastSession, 0), hourAgo);
            s.SetString(Keys.With(Keys.LastSession, 1), hourAgo);
        });
        // No step is run first, so the refill must already have happened while the game was
        // opening.
        Assert.Equal(Support.TestTuning.Value.Arenas[0].Crowd.MaximumCount, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
    }

    [Fact]
    public void RisingToLevelThreeShowsTheRomanPadAndBuyingItShowsItsGate()
    {
        using var game = new ArenaFixture(0, s =>
        {
            s.SetInt(Keys.SnakeLevel, 2);
            s.SetInt(Keys.WalletCoin, 10000);
        });
        game.Steps(1);
        // Pads start at arena 1 and gates at arena 0, so ArenaPads[0] and FarmGates[1] belong to
        // the same arena.
        var pad = game.World.Farm.Economy.ArenaPads[0];
        Assert.False(pad.GameObject.ActiveInHierarchy);
        // The level check is called directly, so the pad appears without the snake having to eat
        // its way up.
        game.World.ArenasPool!.CheckLevelUp(3);
        Assert.True(pad.GameObject.ActiveInHierarchy);
        Assert.False(game.World.FarmGates[1].GameObject.ActiveInHierarchy);
        game.Steps(400); // longer than the Roman refill time: an arena on offer does not refill
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 1)));
        // As with the gates, filling is switched on without moving the snake; 70 steps are enough
        // to complete the purchase with the 10000 coins in the wallet.
        pad._goUp = true;
        game.Steps(70);
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 1)));
        Assert.False(pad.GameObject.ActiveInHierarchy);
        Assert.True(game.World.FarmGates[1].GameObject.ActiveInHierarchy);
        Assert.False(game.World.FarmGates[2].GameObject.ActiveInHierarchy);
        // Buying also puts the first humans into the arena, which held none while it was only on
        // offer.
        Assert.Equal(Support.TestTuning.Value.Arenas[1].Crowd.StartCount, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 1)));
    }
}

/// <summary>What the snake carried into a trip comes back around the gate it returns by.</summary>
public class TripItemsTests
{
    [Fact]
    public void EveryRecordedKindFishIncludedLiesAroundTheGateOnTheWayBack()
    {
        using var game = new ArenaFixture(0, s =>
        {
            // Location 2 is arena 1, so the snake is coming back by gate 1 and the items belong
            // there.
            s.SetInt(Keys.PrevLocationNumber, 2);
            s.SetInt(Keys.With(Keys.ArenaSold, 1), 2);
            s.SetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken), 2);
            s.SetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Fish2), 1);
        });
        var spawner = game.Engine.Scene.FindFirst<Talvorin.Carrying.ItemsSpawner>()!;
        var fish = GameObject.CreateTemplate("GoldFish");
        fish.AddComponent<Talvorin.Carrying.Item>(i => i._walletCurrencyType = WalletCurrencyType.Fish2);
        while (spawner._items.Count <= (int)WalletCurrencyType.Fish2) spawner._items.Add(null);
        // The spawner looks templates up by currency number, so the list is first padded with
        // nulls up to this index. The fish must be in place before the first step, which lays the
        // items out.
        spawner._items[(int)WalletCurrencyType.Fish2] = fish;
        game.Steps(1);

        var items = new List<Talvorin.Carrying.Item>();
        game.Engine.Scene.FindAll(items);
        var gate = FarmArenaRow.GatePosition(1);
        // Heights are flattened away, so an item still above the ground is measured only by how
        // far it lies from the gate.
        var near = items.Where(i => Vector3.Distance(MathUtil.Flat(i.Transform.Position), gate) < 25f).ToList();
        Assert.Equal(2, near.Count(i => i.WalletCurrencyType == WalletCurrencyType.Chicken));
        Assert.Equal(1, near.Count(i => i.WalletCurrencyType == WalletCurrencyType.Fish2));
        // They stay on the record until they are sold: a crash now does not lose them.
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Fish2)));
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken)));
        Assert.True(Vector3.Distance(game.Head.Position, FarmArenaRow.ArrivalPosition(1)) < 1f);
    }
}
