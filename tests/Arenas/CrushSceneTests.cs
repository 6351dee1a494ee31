using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Tests.Arenas;

/// <summary>The game's core move in a real arena: a human closed in by the snake's body is lifted and dies; one merely touched lives.</summary>
public class CrushSceneTests
{
    /// <summary>The Caveman arena with one caveman standing still at <paramref name="at"/> and the snake at the centre's south.</summary>
    private static (ArenaFixture Game, HumanDieAction Human) OneCaveman(Vector3 at)
    {
        var game = new ArenaFixture(1, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 1);
            s.SetString(Keys.With(Keys.LastSession, 0), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
        });
        var human = game.World.Arena!.Crowd._human[0];
        human.Transform.Position = at;
        var mover = human.GetComponent<ArenaHumanMover>()!;
        mover._speedRun = 0f; // it stands its ground
        game.Steps(2);
        return (game, human.GetComponent<HumanDieAction>()!);
    }

    [Fact]
    public void ACavemanInsideAClosingCircleIsLiftedAndDies()
    {
        var centre = new Vector3(0, 0, -10);
        var (game, human) = OneCaveman(centre);
        using var _ = game;
        var coins = Saves.Get.GetInt(Keys.WalletCoin);
        var died = false;
        human.Died += () => died = true;

        // Run up beside the caveman, then circle it ever tighter.
        var radius = 6f;
        for (var step = 0; step < 1500 && !died; step++)
        {
            var offset = MathUtil.Flat(game.Head.Position - centre);
            var distance = offset.Length();
            var tangent = Vector3.Normalize(new Vector3(offset.Z, 0, -offset.X));
            var inward = -offset / Math.Max(distance, 0.01f);
            radius = Math.Max(0.8f, radius - 0.01f);
            var direction = Vector3.Normalize(tangent + inward * (distance - radius) * 0.6f);
            game.Steer(direction);
        }

        Assert.True(died, "the encircled caveman never died");
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
        Assert.Equal(coins + 1, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.WeaponsCount, 0)));
    }

    [Fact]
    public void ACavemanTheSnakeBrushesPastIsPushedAndLives()
    {
        var at = new Vector3(1.2f, 0, -10);
        var (game, human) = OneCaveman(at);
        using var _ = game;
        var start = human.Transform.Position;

        // Straight north past the caveman's side, and on.
        for (var step = 0; step < 150; step++) game.Steer(Vector3.UnitZ);

        Assert.False(human.IsDestroyed);
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
        Assert.True(Vector3.Distance(MathUtil.Flat(human.Transform.Position), MathUtil.Flat(start)) > 0.3f, "the body did not push the caveman");
    }
}
