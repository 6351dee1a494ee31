/*
 * Tests flowers, vases, shards and columns one kind at a time in PropWorld, where the heads and
 * the body segment are moved by hand. Flowers, OneVase and OneColumn build the scenes; a test then
 * glides or places a mover on the prop, steps the engine and reads the prop's state. Contact is
 * noticed just while the engine steps, so a position set without a step after it has no effect.
 * Saved counts are read through Saves.Get after the world has started, and each new world is
 * expected to begin at zero.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World.Props;

namespace Talvorin.Tests.Props;

/// <summary>Flowers the snake picks, vases its head breaks, the shards' life and columns its body knocks over.</summary>
public class PropsTests
{
    private static PropWorld Flowers(int count, int seed = 1) => new((builder, root) =>
    {
        var burst = builder.PetalBurst();
        // Lays a grid of 40 to a row, 6 apart: flower 85 is column 5 of row 2, at (30, 0, 12). The
        // spacing lets a mover reach one flower without touching its neighbours.
        for (var i = 0; i < count; i++) builder.Flower(root, new Vector3(i % 40 * 6f, 0, i / 40 * 6f), burst);
    }, seed);

    private static string Shown(PropWorld world) =>
        string.Concat(world.All<SmallObjectForCatch>().Select(f => f.GameObject.ActiveSelf ? '1' : '0'));

    [Fact]
    public void AboutSevenInTenFlowersStayHiddenAndEachShownOneHasOneLookAndAWholeDegreeHeading()
    {
        var world = Flowers(1000);
        var flowers = world.All<SmallObjectForCatch>();
        var hidden = flowers.Count(f => !f.GameObject.ActiveSelf);
        // 700 of 1000 are expected with a standard deviation of about 14.5, so the band is over
        // three deviations wide each way. The default seed keeps the outcome the same on each run.
        Assert.InRange(hidden, 650, 750);
        foreach (var flower in flowers.Where(f => f.GameObject.ActiveSelf))
        {
            Assert.Single(flower._object, look => look.ActiveSelf);
            var yaw = MathUtil.ToEuler(flower.Transform.Rotation).Y;
            // Going through a quaternion loses a little precision, hence the tolerance: 123.004
            // passes, 123.4 fails.
            Assert.True(MathF.Abs(yaw - MathF.Round(yaw)) < 0.01f || MathF.Abs(yaw - 360f) < 0.01f, $"heading {yaw}");
        }
        // All three looks come up.
        Assert.All(Enumerable.Range(0, 3), look => Assert.Contains(flowers, f => f.GameObject.ActiveSelf && f._object[look].ActiveSelf));
    }

    [Fact]
    public void TheSameSeedShowsTheSameFlowersAndAnotherSeedOthers()
    {
        Assert.Equal(Shown(Flowers(200, seed: 4)), Shown(Flowers(200, seed: 4)));
        Assert.NotEqual(Shown(Flowers(200, seed: 4)), Shown(Flowers(200, seed: 5)));
    }

    /// <summary>What touches a flower or a vase, and whether it picks or breaks it: either snake's head, never the body.</summary>
    public static TheoryData<string, bool> Touchers => new()
    {
        { "PlayerHead", true },
        { "HelperHead", true },
        { "Segment", false },
    };

    [Theory]
    [MemberData(nameof(Touchers))]
    public void AFlowerVanishesInAPuffWhenAHeadTouchesIt(string catcher, bool picks)
    {
        var world = Flowers(40);
        var flower = world.All<SmallObjectForCatch>().First(f => f.GameObject.ActiveSelf);
        var at = flower.Transform.Position;
        var mover = world.Game.Object(catcher).Transform;
        // The glide covers 6 units in 11 moves of about 0.55, less than the width of the mover's
        // sphere, so it can't jump over the flower. It ends 3 short of the next row.
        world.Glide(mover, at - new Vector3(0, 0, 3), at + new Vector3(0, 0, 3));

        Assert.Equal(picks, flower.IsDestroyed);
        Assert.Equal(picks ? 1 : 0, Saves.Get.GetInt(Keys.FlowerCount));
        Assert.Equal(picks, world.Game.Scene.Find("PetalBurst") != null);
        // The puff clears itself away.
        world.Steps(150);
        Assert.Null(world.Game.Scene.Find("PetalBurst"));
    }

    [Fact]
    public void TwoHeadsOnOneFlowerInTheSameStepCountItOnce()
    {
        var world = Flowers(40);
        var flower = world.All<SmallObjectForCatch>().First(f => f.GameObject.ActiveSelf);
        // Both heads are placed before any step runs, so their contacts arrive in the same step
        // and the second must find the flower already taken.
        world.Head.Position = flower.Transform.Position;
        world.HelperHead.Position = flower.Transform.Position;
        world.Steps(3);
        Assert.True(flower.IsDestroyed);
        Assert.Equal(1, Saves.Get.GetInt(Keys.FlowerCount));
    }

    [Fact]
    public void AFlowerCountAtTheTopOfItsRangeStaysThere()
    {
        var world = Flowers(40);
        // Starting from zero this puts the count exactly at the maximum, where a plain add of one
        // would wrap to -2147483648.
        Saves.Get.AddInt(Keys.FlowerCount, int.MaxValue);
        var flower = world.All<SmallObjectForCatch>().First(f => f.GameObject.ActiveSelf);
        world.Head.Position = flower.Transform.Position;
        world.Steps(2);
        Assert.True(flower.IsDestroyed);
        Assert.Equal(int.MaxValue, Saves.Get.GetInt(Keys.FlowerCount));
    }

    [Fact]
    public void FlowersKeepOffAPathThroughTheirMeadowAndClearOfWhatHasACollider()
    {
        var (centre, _) = PropsBuilder.Meadows[^2];
        var world = new PropWorld((builder, root) =>
        {
            // Path and post have to exist before builder.Farm runs, since the flowers are laid
            // around what already stands there.
            var path = root.CreateChild("Paths").CreateChild("Path");
            path.Transform.LocalPosition = new Vector3(centre.X, 0.01f, centre.Y);
            path.Transform.LocalScale = new Vector3(3.2f, 1f, 40f);
            path.Transform.LocalRotation = MathUtil.Euler(0, 30, 0);
            var post = root.CreateChild("Post");
            post.Transform.LocalPosition = new Vector3(centre.X + 5f, 0, centre.Y);
            post.AddComponent<BoxCollider>();
            builder.Farm(root, 3, PropsTuning.Default with { FlowerSpots = 400, FarmColumns = 0, FarmVases = 0 });
        });
        // The path's sideways axis, turned by the same 30 degrees. The dot product with it gives a
        // flower's distance from the centre line, and 1.6 is half the path's width of 3.2.
        var across = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 30, 0));
        var near = world.All<SmallObjectForCatch>().Select(f => f.Transform.Position).Where(p => Vector2.Distance(new(p.X, p.Z), centre) < 8f).ToList();
        // Makes sure the meadow really was planted, so the loop below has flowers to check.
        Assert.True(near.Count > 20, $"only {near.Count} flowers in the meadow");
        foreach (var p in near)
        {
            Assert.True(MathF.Abs(Vector3.Dot(p - new Vector3(centre.X, 0, centre.Y), across)) > 1.6f, $"a flower at {p} grows on the path");
            Assert.False(MathF.Abs(p.X - centre.X - 5f) < 4.5f && MathF.Abs(p.Z - centre.Y) < 4.5f, $"a flower at {p} grows by the post");
        }
    }

    private static PropWorld OneVase() => new((builder, root) =>
    {
        var spot = root.CreateChild("Spot");
        builder.Vase(spot, 0f, PropLooks.Eras[1].Vase, new GameRandom(9));
    });

    [Theory]
    [MemberData(nameof(Touchers))]
    public void AVaseBreaksUnderAHeadIntoItsShards(string breaker, bool breaks)
    {
        var world = OneVase();
        var vase = world.All<Vases>().Single();
        var shards = world.All<Shards>().Single();
        // The shards are built along with the vase and wait switched off; All finds them because
        // it includes inactive objects.
        Assert.False(shards.GameObject.ActiveSelf);
        world.Glide(world.Game.Object(breaker).Transform, new Vector3(0, 0, -3), new Vector3(0, 0, 3));
        Assert.Equal(breaks, shards.GameObject.ActiveSelf);
        Assert.Equal(!breaks, vase.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShardsFlyOutSettleThenSinkAfterATousandStepsAndGoAtElevenHundred()
    {
        var world = OneVase();
        var shards = world.All<Shards>().Single();
        var pieces = shards._colliders.Select(c => c.Transform).ToArray();
        var start = pieces.Select(p => p.Position).ToArray();
        world.Head.Position = Vector3.Zero;
        world.Steps(1);
        // The head leaves after the one step that breaks the vase, so it can't push the pieces or
        // keep them awake.
        world.Head.Position = PropWorld.Away;
        Assert.True(shards.GameObject.ActiveSelf);
        // The later step counts are worked out from this reading, so they don't depend on what the
        // clock showed at the break.
        var broke = shards._time;

        world.Steps(30);
        // They fly: up and away from where the vase stood.
        Assert.All(pieces, p => Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() > 1f, $"a piece stayed at {p.Position}"));

        // Stops one step before sinking, the 30 steps above included. With broke at 1 and SinkStep
        // at 1000 this runs 968 steps: 1 + 30 + 968 = 999.
        world.Steps((int)(Shards.SinkStep - broke) - 31);
        Assert.Equal(Shards.SinkStep - 1, shards._time);
        // Come to rest on the ground, asleep, colliders still on.
        Assert.All(shards._colliders, c =>
        {
            Assert.True(c.Enabled);
            Assert.True(c.AttachedRigidbody!.IsSleeping, "a piece still moving after 20 s");
            Assert.InRange(c.Transform.Position.Y, -0.1f, 1f);
        });

        // The step that reaches SinkStep turns the colliders off, so the ground no longer holds
        // the pieces up.
        world.Steps(1);
        Assert.All(shards._colliders, c => Assert.False(c.Enabled));
        // Again halts one step early, to show that the shards last until GoneStep itself and have
        // sunk out of sight by then.
        world.Steps((int)(Shards.GoneStep - Shards.SinkStep) - 1);
        Assert.False(shards.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.Position.Y < -1f, $"a piece at {p.Position} did not sink"));
        world.Steps(1);
        Assert.True(shards.IsDestroyed);
        Assert.Empty(world.All<Shards>());
    }

    private static PropWorld OneColumn() => new((builder, root) =>
    {
        var spot = root.CreateChild("Spot");
        builder.Column(spot, 0f, PropLooks.Eras[1].Column);
    });

    /// <summary>
    /// Angle in degrees between the transform's up and the world's: 0 upright, 90 lying flat.
    /// Rounding can push the cosine just past 1, where Acos would return NaN, hence the clamp.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, t.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void AColumnTheBodyRunsIntoFallsAndComesToRestAsleepOffItsPlinth()
    {
        var world = OneColumn();
        var column = world.All<Stoneheadge>().Single();
        // The full name is needed because Platform alone would resolve to the Talvorin.Platform
        // namespace.
        var plinth = world.All<Talvorin.Carrying.Platform>().Single();
        var plinthAt = plinth.Transform.Position;
        Assert.False(column.Fallen);

        // The segment's collider is solid, unlike the heads' triggers, so it can push the column
        // as it passes through the origin.
        world.Glide(world.Body, new Vector3(0, 0, -6), new Vector3(0, 0, 6));
        Assert.True(column.Fallen);
        world.Steps(600);
        // Lying flat is 90 degrees; the margin of 30 either way allows for a column resting at a
        // slant.
        Assert.InRange(Tilt(column.Transform), 60f, 120f);
        Assert.True(column._rigidbody!.IsSleeping, "the fallen column still moves after 12 s");
        Assert.Equal(plinthAt, plinth.Transform.Position);
        Assert.True(column.Transform.Position.Y > -0.5f, "the column sank into the ground");
    }

    [Theory]
    [InlineData("PlayerHead")]
    [InlineData("HelperHead")]
    public void AHeadAlonePassesAColumnBy(string passer)
    {
        var world = OneColumn();
        var column = world.All<Stoneheadge>().Single();
        world.Glide(world.Game.Object(passer).Transform, new Vector3(0, 0, -6), new Vector3(0, 0, 6));
        // Extra steps give a column that had been nudged time to start leaning before the tilt is
        // measured.
        world.Steps(50);
        Assert.False(column.Fallen);
        Assert.True(Tilt(column.Transform) < 0.01f);
    }
}
