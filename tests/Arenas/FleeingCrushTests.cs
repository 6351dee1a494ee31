/*
 * Plays a real arena game with one human, feeding Steering.Coil to the stick each step until the
 * human's Died event fires, then checks that the save holds one weapon.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.Arenas;

/// <summary>Crushing with the stick as a player steers: a fleeing caveman is run down and coiled around until it dies.</summary>
public class FleeingCrushTests
{
    [Theory]
    [InlineData(0f, -10f)]
    [InlineData(25f, 10f)]
    [InlineData(-30f, 30f)]
    public void AFleeingCavemanRunDownAndCoiledTightlyDies(float x, float z)
    {
        using var game = new ArenaFixture(1, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 1);
            s.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
            s.SetString(Keys.With(Keys.LastSession, 0), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
        });
        var human = game.World.Arena!.Crowd._human[0];
        human.Transform.Position = new Vector3(x, 0, z);
        game.Steps(2);
        var died = false;
        human.GetComponent<HumanDieAction>()!.Died += () => died = true;
        // The aim is worked out afresh each step from both current positions, since the human
        // keeps moving. The limit of 1000 steps makes a failed chase end in the assertion below.
        for (var step = 0; step < 1000 && !died; step++) game.Steer(Steering.Coil(game.Head.Position, human.Transform.Position));
        Assert.True(died, "a fleeing caveman could not be coiled around");
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.WeaponsCount, 0)));
    }
}
