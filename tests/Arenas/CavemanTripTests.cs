/*
 * Plays a whole trip by steering alone, from the farm into the Caveman arena and back to the
 * weapon stall. Walk covers the distance through waypoints and StandOn holds the snake on a gate
 * or portal until a condition is met. Both give up quietly after a step limit, so the assertions
 * after them are what reports a failed leg.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.Arenas;

/// <summary>A new player's first trip played with the stick alone: the Caveman gate, ten cavemen crushed, the way out, the weapon stall.</summary>
public class CavemanTripTests
{
    private static Vector3 Toward(ArenaFixture game, Vector3 to) => MathUtil.Flat(to - game.Head.Position);

    private static void Walk(ArenaFixture game, params Vector3[] points)
    {
        foreach (var p in points)
        {
            // Within 3 units a point counts as reached, or after 2000 steps it is dropped for the
            // next one.
            for (var i = 0; i < 2000 && Toward(game, p).Length() > 3f; i++) game.Steer(Vector3.Normalize(Toward(game, p)));
        }
    }

    /// <summary>Steers onto <paramref name="at"/> and lets go there, until <paramref name="done"/>.</summary>
    private static void StandOn(ArenaFixture game, Vector3 at, Func<bool> done, int max)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            var d = Toward(game, at);
            // Inside 0.8 units the stick is released, so the snake rests on the spot instead of
            // circling over it.
            game.Steer(d.Length() > 0.8f ? Vector3.Normalize(d) : Vector3.Zero);
        }
    }

    [Fact]
    public void FromTheFarmGateToTheWeaponStall()
    {
        using var game = new ArenaFixture(0);
        game.Steps(1);
        var loads = game.Engine.LoadCount;
        Walk(game, new(-12, 0, 0), new(-12, 0, 70), new(-55, 0, 82));
        // A rise in LoadCount is the sign that the gate has loaded the other location.
        StandOn(game, game.World.FarmGates[0].Transform.Position, () => game.Engine.LoadCount != loads, 1200);
        Assert.Equal(1, game.World.Location);

        var arena = game.World.Arena!;
        Assert.False(arena.Exit.GameObject.ActiveSelf);
        var kills = 0;
        foreach (var h in arena.Crowd._human.Where(h => h.ActiveSelf)) h.GetComponent<HumanDieAction>()!.Died += () => kills++;
        for (var round = 0; round < 40 && kills < Talvorin.Guidance.TutorCavemanPanel.Goal; round++)
        {
            // The nearest living caveman is chosen afresh each round, since they move. A round
            // ends at any kill, even of another caveman caught in the coil, or after 900 steps.
            var prey = arena.Crowd._human.Where(h => !h.IsDestroyed && h.ActiveInHierarchy)
                .OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, game.Head.Position)).First();
            var before = kills;
            for (var i = 0; i < 900 && kills == before && !prey.IsDestroyed; i++) game.Steer(Steering.Coil(game.Head.Position, prey.Transform.Position));
        }
        Assert.Equal(10, kills);
        Assert.Equal("10/10", arena.TutorPanel!._cavemanCountText!.Text);
        Assert.True(arena.Exit.GameObject.ActiveSelf, "the tenth caveman opens the way out");
        Assert.Equal(10, WeaponBag.Count(0));

        loads = game.Engine.LoadCount;
        var exit = arena.Exit.Transform.Position;
        Walk(game, exit + new Vector3(0, 0, 10));
        StandOn(game, exit, () => game.Engine.LoadCount != loads, 1500);
        Assert.Equal(0, game.World.Location);

        // Read after the arena, because the ten crushes have already paid their own coins; only
        // the sale may add to it now.
        var coins = Saves.Get.GetInt(Keys.WalletCoin);
        var portal = game.World.Farm.Economy.WeaponPortal!.Transform.Position;
        Walk(game, new(-45, 0, 80), new(-10, 0, 70), new(12, 0, 50));
        StandOn(game, portal, () => WeaponBag.Count(0) == 0, 600);
        // The bag empties before its weapons land, so these steps let the flights finish and be
        // cleared away.
        game.Steps(150);
        Assert.Equal(coins + 10 * Support.TestTuning.Value.ArenaPlay.WeaponCosts[0], Saves.Get.GetInt(Keys.WalletCoin));
        var left = new List<Weapon>();
        game.Engine.Scene.FindAll(left);
        Assert.Empty(left);
    }
}
