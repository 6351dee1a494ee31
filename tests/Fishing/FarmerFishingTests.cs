/*
 * Puts the farmer on the fishing spot of a homestead world and checks the rod, the bobber, the
 * timing of bites and catches, and what becomes of his fish. AtTheSpot returns a world in which he
 * is already fishing, and Fish runs it step by step while noting bites and catches. Tests of a
 * restart give two worlds the same key-value store, one after the other, and close the first
 * before opening the second. Changes that move a fish from shore to hands are wrapped in one save
 * batch.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Orchard;

namespace Talvorin.Tests.Fishing;

/// <summary>The farmer fishing at the jetty's spot: the rod, the bobber's bites before his catches, leaving, and his fish ashore.</summary>
public class FarmerFishingTests
{
    /// <summary>What a spell of fishing showed: when each bite came and when each fish came up, in game seconds.</summary>
    private sealed record Spell(List<double> Bites, List<double> Catches);

    /// <summary>
    /// Watches two counters after every step and notes the game time when either changes. A fish
    /// that vanished would be noted as a catch too, so nothing may take fish while this runs. It
    /// starts from the counts it finds, so earlier bites and fish are left out.
    /// </summary>
    private static Spell Fish(HomesteadWorld w, float seconds)
    {
        var bobber = w.Farmer._bobber!;
        var bites = new List<double>();
        var catches = new List<double>();
        var seenBites = bobber.Bites;
        var seenFish = w.All<Fish>(includeInactive: false).Count;
        // One turn is one 0.02 s step, so 12 seconds make 600 turns.
        for (var step = 0; step < (int)(seconds / 0.02f); step++)
        {
            w.Steps(1);
            if (bobber.Bites != seenBites)
            {
                seenBites = bobber.Bites;
                bites.Add(w.Time);
            }
            var fish = w.All<Fish>(includeInactive: false).Count;
            if (fish != seenFish)
            {
                seenFish = fish;
                catches.Add(w.Time);
            }
        }
        return new Spell(bites, catches);
    }

    /// <summary>
    /// The caller owns the world and must dispose it. Pass a store to keep it for a second world;
    /// without one, each world starts from an empty store. He is fishing by the time this returns,
    /// as the first test checks without another step.
    /// </summary>
    private static HomesteadWorld AtTheSpot(int seed = 1, IKeyValueStore? store = null)
    {
        var w = new HomesteadWorld(store ?? new InMemoryKeyValueStore(), seed);
        w.FarmerAt(w.Spot.Transform.Position);
        return w;
    }

    [Fact]
    public void SteppingIntoTheSpotPutsTheRodInHisHandAndCastsTheBobber()
    {
        using var w = AtTheSpot();
        var farmer = w.Farmer;
        Assert.True(farmer.IsFishing);
        Assert.Same(w.Spot, farmer.FishingCircle);
        Assert.True(w.Farm.Farmer.Animation.WithRod);
        Assert.Same(w.Farm.Farmer.ToolPoint, farmer._rodModel!.Parent);
        // The rod changes parent at once but takes time to slide into the hand, so its local
        // position is only checked after 0.7 s.
        w.Seconds(0.7f);
        Assert.True(farmer._rodModel.LocalPosition.Length() < 1e-3f);
        var bobber = farmer._bobber!;
        Assert.True(bobber.GameObject.ActiveInHierarchy);
        // The bobber's parent is compared with the water point, because the bobber itself keeps
        // drifting about it.
        Assert.True(Vector3.Distance(bobber.Transform.Parent!.Position, w.Spot.WaterPoint) < 0.01f);
    }

    [Fact]
    public void EveryFishIsCaughtJustAfterABiteOfTheBobber()
    {
        using var w = AtTheSpot();
        var spell = Fish(w, 12f);
        Assert.InRange(spell.Catches.Count, 4, 5);
        // Equal counts also mean that the spell must not end between a bite and its catch. A
        // change to the fishing rhythm may call for another length than 12 s.
        Assert.Equal(spell.Catches.Count, spell.Bites.Count);
        for (var i = 0; i < spell.Catches.Count; i++)
        {
            var lead = spell.Catches[i] - spell.Bites[i];
            // The slack of 0.05 s is two and a half steps, since both times are only noted at the
            // end of a step.
            Assert.InRange(lead, PlayerFisherman.BiteLeadMin - 0.05, PlayerFisherman.BiteLeadMax + 0.05);
            if (i > 0) Assert.True(spell.Bites[i] > spell.Catches[i - 1], "two bites before one catch");
        }
    }

    [Fact]
    public void TheBitesComeAtTheSameMomentsForTheSameSeed()
    {
        // Each run gets its own world and empty store, so the seed is the only thing that differs
        // between runs.
        Spell Play(int seed)
        {
            using var w = AtTheSpot(seed);
            return Fish(w, 10f);
        }

        var first = Play(4);
        var again = Play(4);
        var other = Play(5);
        // The lists are compared item by item as exact doubles, so one step of difference in any
        // bite fails.
        Assert.Equal(first.Bites, again.Bites);
        Assert.Equal(first.Catches, again.Catches);
        Assert.NotEqual(first.Bites, other.Bites);
    }

    [Fact]
    public void LeavingTheSpotPutsTheRodBackAndLaterCatchMomentsThrowNothing()
    {
        using var w = AtTheSpot();
        w.Seconds(3f);
        w.Farm.Farmer.Root.Transform.Position = w.Spot.Transform.Position + new Vector3(-8f, 0f, 0f);
        // A few steps let the game notice that he has left; moving him does not by itself end the
        // fishing.
        w.Steps(3);
        var farmer = w.Farmer;
        Assert.False(farmer.IsFishing);
        Assert.False(w.Farm.Farmer.Animation.WithRod);
        Assert.Same(farmer._rodPierPoint, farmer._rodModel!.Parent);
        var fish = w.All<Fish>(includeInactive: false).Count;
        // Plays the catch moment by hand after he has left. The 4 s that follow are longer than
        // the usual gap between catches, at most about 3 s, so fishing that went on would show as
        // well.
        w.Farm.Farmer.Animation.Catch();
        w.Seconds(4f);
        Assert.Equal(fish, w.All<Fish>(includeInactive: false).Count);
    }

    [Fact]
    public void SwitchingToTheSnakeWhileFishingPutsTheRodBack()
    {
        using var w = AtTheSpot();
        w.Seconds(1f);
        w.Farm.AvatarSwitch.Switch();
        w.Steps(2);
        Assert.False(w.Farmer.IsFishing);
        Assert.Same(w.Farmer._rodPierPoint, w.Farmer._rodModel!.Parent);
        w.Seconds(1f); // the line is wound in and put away
        Assert.False(w.Farmer._bobber!.GameObject.ActiveInHierarchy);
        // Back to the farmer for a second cast. Tweens left on the bobber from the first cast
        // would push the count below over two.
        w.Farm.AvatarSwitch.Switch();
        w.Steps(2);
        Assert.True(w.Farmer.IsFishing); // still standing in the spot
        // The float drifts afresh on each cast rather than piling drift upon drift.
        Assert.Equal(2, w.Scene.Tweens.Kill(w.Farmer._bobber!.Transform));
    }

    [Fact]
    public void HisFishAshoreLieThereAgainAfterARestartAndCatchingOneMovesItIntoHisHands()
    {
        var store = new InMemoryKeyValueStore();
        int landed;
        // The block disposes the first world before the second one opens on the same store, which
        // stands for a restart.
        using (var first = AtTheSpot(store: store))
        {
            Fish(first, 8f);
            landed = first.All<Fish>(includeInactive: false).Count;
            Assert.True(landed >= 2);
        }
        using var again = new HomesteadWorld(store);
        again.Steps(2);
        var ashore = again.All<Fish>(includeInactive: false);
        Assert.Equal(landed, ashore.Count);
        var spot = again.Spot.Transform.Position;
        Assert.All(ashore, f => Assert.InRange(f.Transform.Position.X - spot.X, -30f, -20f));

        var fish = ashore[0];
        var key = fish.ShoreKey!;
        // Read before he walks, because catching lowers this record.
        var before = FishShore.Count(key);
        again.FarmerAt(fish.Transform.Position + new Vector3(0f, 0f, -3f));
        // He starts 3 units short of the fish on the -Z side and walks +Z for 20 steps, through
        // it. He may meet others on the way, so the checks below use the number held and not one.
        again.Steps(20, new Vector2(0f, 1f));
        var held = again.Farm.FarmerTower.GetSlotByType(fish.WalletCurrencyType);
        Assert.Contains(fish, held);
        // Each fish caught left the shore's record in the write that put it on the record of what he holds.
        Assert.Equal(before - held.Count, FishShore.Count(key));
        Assert.Equal(held.Count, KeptItems.Count(fish.WalletCurrencyType));
    }

    [Fact]
    public void TheBobberNeverComesToRest()
    {
        using var w = AtTheSpot();
        var bobber = w.Farmer._bobber!.Transform;
        var last = bobber.LocalPosition;
        // Forty looks 0.7 s apart cover 28 s, long enough to take in many bites and catches as
        // well as the idle drift.
        for (var i = 0; i < 40; i++)
        {
            w.Seconds(0.7f);
            Assert.NotEqual(last, bobber.LocalPosition);
            last = bobber.LocalPosition;
        }
    }

    [Fact]
    public void AFishInHisHandsWhenTheGameStopsLiesBesideTheSnakeAtTheNextStart()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = AtTheSpot(store: store))
        {
            Fish(first, 3f);
            // Relies on 3 s of fishing landing exactly one fish; Single throws on none or two.
            var fish = first.All<Fish>(includeInactive: false).Single();
            // Taking the fish off the shore and putting it in his tower go into one batch, so the
            // store is not left with the fish in both records or in neither.
            Saves.Get.Batch(() =>
            {
                fish.TryToTake();
                first.Farm.FarmerTower.AddToSlot(fish);
            });
        }
        using var again = new HomesteadWorld(store);
        again.Steps(2);
        var back = Assert.Single(again.All<Fish>(includeInactive: false));
        // The fish comes back as a kept item and not as part of the shore's stock: no shore key,
        // but an enabled collider, so it can be picked up again.
        Assert.Null(back.ShoreKey);
        Assert.True(back.IsKept);
        Assert.True(back.Collider!.Enabled);
        Assert.True(Vector3.Distance(back.Transform.Position, again.Farm.Head.Transform.Position) < 20f);
    }

    [Fact]
    public void AFishHeldWhileTheFarmerIsPutAwayAndBackIsNoBuyersTarget()
    {
        using var w = AtTheSpot();
        Fish(w, 3f);
        var fish = w.All<Fish>(includeInactive: false).Single();
        Saves.Get.Batch(() =>
        {
            fish.TryToTake();
            w.Farm.FarmerTower.AddToSlot(fish);
        });
        // Away and back again, with steps between so that each switch takes effect. Showing the
        // held fish again must not put it on the list that helpers choose targets from.
        w.Farm.AvatarSwitch.Switch();
        w.Steps(2);
        w.Farm.AvatarSwitch.Switch();
        w.Steps(2);
        Assert.DoesNotContain(fish, Talvorin.Markets.HelperTargetsPool.Instance!.FishItems);
    }

    [Fact]
    public void ChangingHisLookWhileFishingHandsTheRodToTheNewModelOnly()
    {
        using var w = AtTheSpot();
        var models = w.Farm.Farmer.Animations;
        w.Game.Press(Platform.GameKey.Q);
        w.Steps(2);
        // Both models are checked, because a rod flag left on the old one would pass a test of the
        // new one alone.
        Assert.True(models[1].WithRod);
        Assert.False(models[0].WithRod);
        Assert.True(w.Farmer._rodModel!.IsChildOf(models[1].Transform)); // in the hand that is seen
        var fish = w.All<Fish>(includeInactive: false).Count;
        w.Seconds(3f);
        Assert.True(w.All<Fish>(includeInactive: false).Count > fish); // the new model's catches land fish
    }
}
