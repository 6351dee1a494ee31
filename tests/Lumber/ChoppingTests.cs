/*
 * Runs the wood area in simulated time and follows logs from the blow to the farmer's back. One
 * test calls the tree directly to count its yield, the others work through the farmer, who chops
 * by his animation. Results are compared across the Timber objects in the scene, the stack and
 * TimberRecord, which must agree. The trees need time to grow after the area opens, so each test
 * waits 2.5 seconds before it touches one.
 */
using System.Numerics;
using Talvorin.Lumber;

namespace Talvorin.Tests.Lumber;

/// <summary>Trees in the open wood area: what a tree yields blow by blow, and how it grows back.</summary>
public class ChoppingTests
{
    [Fact]
    public void ATreeOfThreePartsYieldsNineLogsThenRegrowsOnItsPoint()
    {
        using var w = WoodWorld.Opened();
        w.Seconds(2.5f);
        var tree = w.Spawner.Trees[0]!;
        Assert.True(tree.IsGrown);
        Assert.Equal(3, tree.PartsLeft);
        var finished = new List<int>();
        tree.Finished += finished.Add;
        // Taken as a baseline, so that a Timber already in the scene is not counted as yield.
        var before = w.All<Timber>().Count;

        // Each blow takes one part and drops three logs, so the count above the baseline goes 3,
        // 6, 9.
        for (var blow = 1; blow <= 3; blow++)
        {
            tree.OnChop();
            w.Seconds(0.5f);
            Assert.Equal(3 * blow, w.All<Timber>().Count - before);
        }
        Assert.False(tree.IsAlive);
        // Finished hands over the index of the tree's point, and the list with a single 0 also
        // shows that it was raised just once.
        Assert.Equal([0], finished);
        w.Seconds(0.5f);
        Assert.True(tree.IsDestroyed);

        // The next tree grows over the respawn time, and only then can it be chopped.
        var next = w.Spawner.Trees[0]!;
        Assert.NotSame(tree, next);
        Assert.False(next.IsGrown);
        // The first check falls a second before the respawn time has run from here and the second
        // half a second after it, so the growth has to end between the two.
        w.Seconds(TestTuningRespawn - 1f);
        Assert.False(next.IsGrown);
        w.Seconds(1.5f);
        Assert.True(next.IsGrown);
        Assert.Equal(9, TimberRecord.OnGround());
    }

    private static float TestTuningRespawn => Support.TestTuning.Value.Lumber.RespawnSeconds;

    [Fact]
    public void TheFarmerChopsWithTheBlowsOfHisAnimationAndStacksWhatFalls()
    {
        using var w = WoodWorld.Opened();
        w.Seconds(2.5f);
        var tree = w.FarmerAtTree(0);
        Assert.NotNull(w.Farm.Farmer.Root.GetComponent<Talvorin.Farmer.PlayerLumberjack>()!.CurrentAxe);
        Assert.True(w.Farm.Farmer.Animation.WithAxe);
        w.Seconds(4f);
        Assert.False(tree.IsAlive);
        w.Seconds(2f);
        // The logs fell round his feet and jumped onto his back; one that rolled away is picked up where it lies.
        foreach (var loose in w.LooseTimbers()) w.FarmerAt(loose.Transform.Position with { Y = 0f });
        w.Seconds(1f);
        // Three parts of three logs each make nine, and all of them must have moved from the
        // ground record to the stack record.
        Assert.Equal(9, w.Stack.TimbersCount);
        Assert.Equal(9, TimberRecord.OnStack());
        Assert.Equal(0, TimberRecord.OnGround());
        Assert.False(w.Farm.Farmer.Animation.WithAxe);
    }

    [Fact]
    public void ABlowWithNoTreeOnlyLowersTheAxe()
    {
        using var w = WoodWorld.Opened();
        w.Seconds(2.5f);
        w.FarmerAt(w.Area.Transform.Position);
        var jack = w.Farm.Farmer.Root.GetComponent<Talvorin.Farmer.PlayerLumberjack>()!;
        // The axe is raised by hand, so that lowering it is a change the test can see.
        w.Farm.Farmer.Animation.SetAxe(true);
        jack.TryToChop();
        Assert.False(w.Farm.Farmer.Animation.WithAxe);
        Assert.Empty(w.LooseTimbers());
    }

    [Fact]
    public void ASeededGameRepeatsExactlyWhileChopping()
    {
        // Builds a world of its own at each call, so the two runs share nothing but the seed and
        // the input. Coordinates are written with the R format, which keeps every digit, so the
        // smallest drift makes the strings differ.
        static string Play()
        {
            using var w = WoodWorld.Opened(seed: 5);
            w.Seconds(2.5f);
            w.FarmerAtTree(1);
            w.Seconds(1.3f);
            var stick = new Vector2(0.3f, -0.2f);
            w.Steps(20, stick);
            w.Seconds(2f);
            return string.Join(";", w.All<Timber>().Select(t => $"{t.Transform.Position.X:R},{t.Transform.Position.Y:R},{t.Transform.Position.Z:R},{t.Transform.Rotation.W:R}"))
                + "|" + w.Farm.Farmer.Root.Transform.Position;
        }

        var first = Play();
        // The separator appears only between two timbers, so this rules out two runs that agree
        // because nothing was chopped.
        Assert.Contains(";", first);
        Assert.Equal(first, Play());
    }
}
