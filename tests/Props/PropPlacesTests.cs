/*
 * Holds the built world to its layout rules for props, and drives a real snake through them to
 * check sound and repeatability. ArenaFixture loads location 0 as the farm and 1 to 5 as the
 * arenas. The layout tests gather components under a location's root with All and compare ground
 * positions through Flat. The driving tests steer toward a chosen prop until it changes or the
 * step budget runs out. PloughTheRomanArena returns its run as one tuple, so two runs can be
 * compared for equality.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;
using Talvorin.Unlocking;
using Talvorin.World.Props;

namespace Talvorin.Tests.Props;

/// <summary>Where the props stand in the built world, and that play through them repeats exactly.</summary>
public class PropPlacesTests
{
    private static List<T> All<T>(GameObject root) where T : class
    {
        // Inactive objects must be included: hidden flowers and the shards of whole vases are
        // switched off, and the counts below would fall short without them.
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// World Z lands in the result's Y, so a Y read from a flattened point is a ground coordinate
    /// and not a height.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void TheFarmsPropsKeepClearOfPensPortalsPadsAndGates()
    {
        using var farm = new ArenaFixture(0);
        var root = farm.World.Locations[0].GameObject;
        var flowers = All<SmallObjectForCatch>(root);
        Assert.Equal(farm.Session.Tuning.Props.FlowerSpots, flowers.Count);
        var props = flowers.Select(f => f.Transform.Position)
            .Concat(All<Point>(root).Select(p => p.Transform.Position)).ToList();
        Assert.Equal(farm.Session.Tuning.Props.FarmColumns + farm.Session.Tuning.Props.FarmVases, All<Point>(root).Count);

        var reach = farm.Session.Tuning.Economy.PortalRadius + 1f;
        var places = All<CirclePortal>(root).Select(p => p.Transform.Position)
            .Concat(All<FillPad>(root).Select(p => p.Transform.Position))
            .Concat(All<ArenaButton>(root).Select(p => p.Transform.Position)).ToList();
        // An empty list would let the distance loop below pass without checking anything.
        Assert.NotEmpty(places);
        var paths = new List<(Vector2 From, Vector2 To)>();
        foreach (var path in Support.HeadlessGame.Descendant(root.Transform, "Paths")?.Children ?? [])
        {
            // The path runs along its own Z axis and its Z scale is read as its length, so a scale
            // of 40 puts the two ends 20 from the centre.
            var along = Flat(Vector3.Transform(Vector3.UnitZ, path.Rotation)) * path.LossyScale.Z * 0.5f;
            paths.Add((Flat(path.Position) - along, Flat(path.Position) + along));
        }
        Assert.NotEmpty(paths);
        foreach (var flower in flowers.Select(f => Flat(f.Transform.Position)))
        {
            foreach (var (from, to) in paths)
            {
                // Projects the flower onto the path and clamps to its ends. From (0,0) to (0,10),
                // a flower at (2,15) gives 150/100 = 1.5, clamped to 1, so the distance is
                // measured to the end (0,10).
                var t = Math.Clamp(Vector2.Dot(flower - from, to - from) / (to - from).LengthSquared(), 0f, 1f);
                Assert.True(Vector2.Distance(flower, from + (to - from) * t) > 1.6f, $"a flower at {flower} grows on the path from {from} to {to}");
            }
        }
        foreach (var prop in props)
        {
            foreach (var place in places) Assert.True(Vector2.Distance(Flat(prop), Flat(place)) > reach, $"a prop at {prop} stands on the portal or pad at {place}");
            foreach (var pen in All<AnimalFarm>(root))
            {
                // The pen is tested as a square, so a prop is inside just when both offsets are
                // under 12: (11,11) fails, while (13,0) passes.
                var d = Vector2.Abs(Flat(prop) - Flat(pen.Transform.Position));
                Assert.False(d.X < 12f && d.Y < 12f, $"a prop at {prop} stands in the pen at {pen.Transform.Position}");
            }
        }
    }

    [Fact]
    public void EachLoadLaysTheFlowersAgainAndShowsOthers()
    {
        using var farm = new ArenaFixture(0);
        // Looks the flowers up afresh on each call, so after a reload it reads the current
        // objects. One digit per flower makes two loads comparable as strings.
        string Shown() => string.Concat(All<SmallObjectForCatch>(farm.World.Locations[0].GameObject).Select(f => f.GameObject.ActiveSelf ? '1' : '0'));
        var loads = new List<string> { Shown() };
        for (var i = 0; i < 4; i++)
        {
            farm.Engine.RequestReload();
            farm.Steps(2);
            loads.Add(Shown());
        }
        // Equal counts mean that no two of the five loads showed the same pattern.
        Assert.Equal(loads.Count, loads.Distinct().Count());
        var shown = loads.Sum(l => l.Count(c => c == '1'));
        var all = loads.Sum(l => l.Length);
        // The share is pooled over the five loads, which evens out the chance swing of a single
        // one.
        Assert.InRange(shown / (double)all, 0.2, 0.4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachArenaHasItsErasColumnsAndVasesInsideItsWallAndAwayFromTheExit(int location)
    {
        using var arena = new ArenaFixture(location);
        var root = arena.World.Locations[location].GameObject;
        // Eras and the tuning's arena arrays have no entry for the farm, so arena 1 reads index 0,
        // whereas Locations is indexed by the location itself.
        var set = PropLooks.Eras[location - 1];
        var tuning = arena.Session.Tuning.Props;
        Assert.Equal(tuning.ArenaColumns[location - 1], All<Stoneheadge>(root).Count);
        Assert.Equal(tuning.ArenaVases[location - 1], All<Vases>(root).Count);
        Assert.All(All<Stoneheadge>(root), c => Assert.Equal(set.Column.Name, c.Name));
        var half = arena.Session.Tuning.ArenaPlay.FieldSize * 0.5f;
        var exit = arena.World.Arena!.Exit.Transform.Position;
        var start = arena.World.Arena.SnakeStart;
        foreach (var spot in All<Point>(root))
        {
            var at = spot.Transform.Position;
            // Distance is taken from the world origin as the middle of the field: a field of 100
            // gives a half of 50 and a limit of 40.
            Assert.True(Flat(at).Length() < half * 0.8f, $"a prop at {at} stands in the decoration by the wall");
            Assert.True(Vector3.Distance(at, exit) > 20f && Vector3.Distance(at, start) > 12f, $"a prop at {at} stands in the way out");
        }
    }

    [Fact]
    public void AVaseBrokenInSightOfTheCameraIsHeard()
    {
        using var arena = new ArenaFixture(2);
        var root = arena.World.Locations[2].GameObject;
        var vase = All<Vases>(root).MinBy(v => Vector3.DistanceSquared(v.Transform.Position, arena.Head.Position))!;
        // Stops as soon as the vase is switched off, so the sound is checked while it is still
        // fresh.
        for (var step = 0; step < 600 && vase.GameObject.ActiveSelf; step++)
        {
            arena.Steer(Vector3.Normalize(vase.Transform.Position - arena.Head.Position));
        }
        Assert.False(vase.GameObject.ActiveSelf, "the snake never reached the vase");
        // Shards of whole vases stay inactive, so Single also requires that exactly one vase was
        // broken on the way.
        var shards = All<Shards>(root).Single(s => s.GameObject.ActiveSelf);
        Assert.True(shards.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void AColumnKnockedOverInSightOfTheCameraIsHeard()
    {
        using var arena = new ArenaFixture(2);
        var root = arena.World.Locations[2].GameObject;
        var column = All<Stoneheadge>(root).MinBy(c => Vector3.DistanceSquared(c.Transform.Position, arena.Head.Position))!;
        var sound = column.GetComponent<AudioSource>()!;
        Assert.False(sound.IsPlaying);
        for (var step = 0; step < 900 && !column.Fallen; step++)
        {
            // At the column's side, so the body behind the head sweeps into it.
            var past = column.Transform.Position + Vector3.Normalize(column.Transform.Position - arena.Head.Position) * 3f;
            // The aim point lies 3 beyond the column on the line from the head: head (0,0) and
            // column (10,0) give (13,0). The heading is thus straight at the column.
            arena.Steer(Vector3.Normalize(past - arena.Head.Position));
        }
        Assert.True(column.Fallen, "the snake's body never touched the column");
        Assert.True(sound.IsPlaying);
    }

    /// <summary>The snake at the Roman arena heads for the nearest column still standing, then the nearest whole vase.</summary>
    private static (string Poses, int Fallen, int Broken) PloughTheRomanArena()
    {
        using var arena = new ArenaFixture(2);
        var root = arena.World.Locations[2].GameObject;
        var columns = All<Stoneheadge>(root);
        var vases = All<Vases>(root);
        var poses = new StringBuilder();
        for (var step = 0; step < 900; step++)
        {
            var head = arena.Head.Position;
            // The goal is chosen again each step, so a fallen column or broken vase gives way to
            // the next nearest. MinBy returns null once none is left.
            Transform? goal = step < 450
                ? columns.Where(c => !c.Fallen).MinBy(c => Vector3.DistanceSquared(c.Transform.Position, head))?.Transform
                : vases.Where(v => v.GameObject.ActiveSelf).MinBy(v => Vector3.DistanceSquared(v.Transform.Position, head))?.Transform;
            var toward = goal == null ? Vector3.UnitZ : goal.Position - head;
            // Normalizing a zero vector gives NaN, so a head standing on its goal goes along +Z
            // instead.
            arena.Steer(toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ);
            // One fingerprint line per step makes the comparison cover the whole course of the
            // run, not just where it ends.
            poses.Append(arena.Engine.Scene.PoseFingerprint().ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        }
        return (poses.ToString(), columns.Count(c => c.Fallen), vases.Count(v => !v.GameObject.ActiveSelf));
    }

    [Fact]
    public void PloughingThroughColumnsAndVasesPlaysTheSameTwice()
    {
        var first = PloughTheRomanArena();
        var second = PloughTheRomanArena();
        // Two runs that touched nothing would also be equal, so a minimum of falls and breaks is
        // required first.
        Assert.True(first.Fallen >= 2, $"only {first.Fallen} columns fell");
        Assert.True(first.Broken >= 2, $"only {first.Broken} vases broke");
        Assert.Equal(first, second);
    }
}
