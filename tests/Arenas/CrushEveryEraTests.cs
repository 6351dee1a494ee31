using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Humans;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.Arenas;

/// <summary>
/// The core move is the same in every era: the coil that crushes a caveman crushes a Roman, an archer, a
/// clerk and a spaceman, standing or running, at a new player's level and at the top one; a snake that
/// only drives past leaves each of them alive.
/// </summary>
public class CrushEveryEraTests
{
    private static readonly int[] Eras = [0, 1, 2, 3, 4];
    private static readonly int[] Levels = [0, 9];

    public static TheoryData<int, int, bool> Humans()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var era in Eras)
        {
            foreach (var level in Levels)
            {
                data.Add(era, level, true);
                data.Add(era, level, false);
            }
        }
        return data;
    }

    /// <summary>Arena <paramref name="era"/> bought and holding one human (a fleeing Roman in the Roman arena), the snake at <paramref name="level"/>.</summary>
    private static ArenaFixture Arena(int era, int level) => new(era + 1, s =>
    {
        s.SetInt(Keys.With(Keys.ArenaSold, era), 2);
        s.SetInt(Keys.With(Keys.ArenaHumanCount, era), 1);
        s.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        s.SetInt(Keys.SnakeLevel, level);
        // Back from the farm this very moment: no time away adds to the arena's one human.
        foreach (var location in new[] { 0, era + 1 }) s.SetString(Keys.With(Keys.LastSession, location), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
    });

    /// <summary>Puts the arena's one human at <paramref name="at"/>; a standing one keeps its ground (it still turns, aims and shoots).</summary>
    private static (GameObject Human, HumanDieAction Die) Place(ArenaFixture game, Vector3 at, bool standing)
    {
        var human = game.World.Arena!.Crowd._human[0];
        human.Transform.Position = at;
        if (standing)
        {
            if (human.GetComponent<ArenaHumanMover>() is { } unarmed) unarmed._speedRun = 0f;
            if (human.GetComponent<HumanMover>() is { } armed) armed._speedRun = 0f;
        }
        game.Steps(2);
        return (human, human.GetComponent<HumanDieAction>()!);
    }

    [Theory]
    [MemberData(nameof(Humans))]
    public void TheSameCoilCrushesAHumanOfEveryEra(int era, int level, bool standing)
    {
        using var game = Arena(era, level);
        var (human, die) = Place(game, new Vector3(0, 0, -10), standing);
        var coins = Saves.Get.GetInt(Keys.WalletCoin);
        var died = false;
        die.Died += () => died = true;

        // Run at the human, then circle it with the head about two units out: the body closes around it.
        for (var step = 0; step < 1000 && !died; step++) game.Steer(Steering.Coil(game.Head.Position, human.Transform.Position));

        Assert.True(died, $"the coil did not crush a {(standing ? "standing" : "running")} human of era {era} at level {level}");
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, era)));
        Assert.Equal(coins + era + 1, Saves.Get.GetInt(Keys.WalletCoin));
    }

    [Theory]
    [MemberData(nameof(Humans))]
    public void ASnakeDrivingPastLeavesAHumanOfEveryEraAlive(int era, int level, bool standing)
    {
        // Near enough for the body to shove the human aside, and clear of it.
        foreach (var side in new[] { 1.5f, 4f })
        {
            using var game = Arena(era, level);
            var (human, _) = Place(game, new Vector3(side, 0, -10), standing);

            // Straight north from the start, past the human and on.
            for (var step = 0; step < 150; step++) game.Steer(Vector3.UnitZ);

            Assert.False(human.IsDestroyed, $"a human of era {era} {side} units beside the snake's way died at level {level}");
            Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, era)));
        }
    }
}
