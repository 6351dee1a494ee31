/*
 * Checks the painting made when the head touches its own body: when it is allowed, its mesh and
 * collider, its fade, and its effect on animals and cavemen. Most tests take a rested snake from
 * Ready, then force a closed loop by moving segments under the head with Touch or PaintRing, since
 * both lay the body by hand and let the engine's steps notice the contact. The result is read from
 * the scene's MeshGenerator, whose Mesh stays null until the first painting. Two further tests
 * replay a steered run for exact repetition and follow the markers left by two touching snakes.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Arenas;
using Talvorin.Tests.Support;
using Talvorin.Tests.World;
using Talvorin.World.Farms;
using Talvorin.World.Snake;

namespace Talvorin.Tests.Snake;

/// <summary>The snake paints the loop it closes: when it paints, what the painting looks like, how it fades and what it touches.</summary>
public class TerritoryTests
{
    private static MeshGenerator Painting(FarmFixture farm) => farm.Engine.Scene.FindFirst<MeshGenerator>()!;

    /// <summary>The farm with the snake at rest long enough for its first painting to be allowed.</summary>
    private static FarmFixture Ready()
    {
        // No using here: the fixture goes to the caller, who has to dispose of it.
        var farm = new FarmFixture();
        farm.Steps(PaintingTerritory.CoolDownSteps + 5);
        return farm;
    }

    /// <summary>Runs one step with segment <paramref name="number"/> lying under the head, then puts it back where it was.</summary>
    private static void Touch(FarmFixture farm, int number)
    {
        // The step run here counts towards every cooldown, so a caller that wants a touch on step
        // n runs n - 1 steps first. Only a snake at rest suits this, as a moving body would shift
        // during the step.
        var segment = farm.Farm.Grow.TailList[number].Transform;
        var was = segment.Position;
        segment.Position = farm.Head.Position;
        farm.Steps(1);
        segment.Position = was;
    }

    /// <summary>
    /// Point 0 is shared by all triangles. Five points give 3 triangles, (0,1,2), (0,2,3) and
    /// (0,3,4), then the same three with their last two corners swapped so that the surface faces
    /// both ways: 18 indices. Two points enclose nothing and give an empty array.
    /// </summary>
    [Theory]
    [InlineData(2, new int[0])]
    [InlineData(3, new[] { 0, 1, 2, 0, 2, 1 })]
    [InlineData(5, new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 2, 1, 0, 3, 2, 0, 4, 3 })]
    public void TheOutlineIsFannedFromItsFirstPointOnceEachWay(int points, int[] expected)
    {
        Assert.Equal(expected, MeshGenerator.Triangles(points));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    public void OnlyASegmentFiveOrFurtherBackPaintsThroughTheSegmentsInFrontOfIt(int touched, int points)
    {
        using var farm = Ready();
        Touch(farm, touched);

        var painting = Painting(farm);
        // A segment closer than the fifth must leave the mesh null, so there is nothing more to
        // compare.
        if (points == 0)
        {
            Assert.Null(painting.Mesh);
            return;
        }
        var mesh = painting.Mesh!;
        Assert.Equal(MeshGenerator.MeshName, mesh.Name);
        Assert.Equal(points, mesh.Vertices.Length);
        // The outline is made of the segments in front of the touched one, which is itself left
        // out: touching segment 5 gives segments 0 to 4. Each vertex lies Drop below its segment.
        for (var i = 0; i < points; i++)
            Assert.Equal(farm.Segment(i) - new Vector3(0, MeshGenerator.Drop, 0), mesh.Vertices[i]);
        Assert.Equal(MeshGenerator.Triangles(points), mesh.Triangles.ToArray());
        Assert.Equal(6 * (points - 2), mesh.Triangles.Length);
        var collider = painting._meshCollider!;
        Assert.True(collider.Enabled);
        // The collider must take the same triangles as the visible mesh, or it would touch things
        // outside the painted shape.
        Assert.Equal(mesh.Triangles.ToArray(), collider.Indices);
    }

    [Fact]
    public void NothingPaintsBeforeTheHeadHasBeenOutTwentyOneSteps()
    {
        using var farm = new FarmFixture();
        farm.Steps(PaintingTerritory.CoolDownSteps - 1);
        // This touch falls on step CoolDownSteps exactly and is still refused; the next one comes
        // two steps later and paints.
        Touch(farm, 5);
        Assert.Null(Painting(farm).Mesh);
        farm.Steps(1);
        Touch(farm, 5);
        Assert.NotNull(Painting(farm).Mesh);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void ASecondTouchPaintsAgainOnlyOnTheTwentyFirstStepAfterThePainting(int gap, bool paintsAgain)
    {
        using var farm = Ready();
        Touch(farm, 5);
        var first = Painting(farm).Mesh;
        Assert.NotNull(first);

        // Touch adds the last step itself, so the second contact comes exactly gap steps after the
        // first: 20 is refused and 21 accepted.
        farm.Steps(gap - 1);
        Touch(farm, 6);
        // A new painting replaces the Mesh object, so a changed Mesh is the sign that the second
        // touch painted.
        Assert.Equal(paintsAgain, Painting(farm).Mesh != first);
    }

    [Fact]
    public void ThePaintingsColliderIsOnForATenthOfASecondOnly()
    {
        using var farm = Ready();
        var collider = Painting(farm)._meshCollider!;
        Assert.False(collider.Enabled);
        Touch(farm, 5);
        Assert.True(collider.Enabled);

        // The check is made at 0.08 s and 0.12 s, either side of the limit, and leaves open what
        // happens on the step that lands on 0.10 s itself.
        farm.Steps(4); // 0.08 s
        Assert.True(collider.Enabled);
        farm.Steps(2); // 0.12 s
        Assert.False(collider.Enabled);
    }

    /// <summary>
    /// Alpha starts at 0.55 and loses 0.005 a step: after 50 steps 0.55 - 0.25 = 0.30, after 110 it
    /// is 0. The row with 300 steps shows that it stops there and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(1, 0.545f)]
    [InlineData(50, 0.30f)]
    [InlineData(109, 0.005f)]
    [InlineData(110, 0f)]
    [InlineData(300, 0f)]
    public void APaintingFadesFromHalfSeenToNothingOverItsFirst110Steps(int steps, float alpha)
    {
        using var farm = Ready();
        Touch(farm, 5);
        farm.Steps(steps);

        var painting = Painting(farm);
        Assert.Equal(alpha, painting.Transparent, 4);
        var color = painting._newMeshMaterial!.Color;
        Assert.Equal(TerritoryBuilder.PaintColor.WithAlpha(painting.Transparent), color);
        // The generator's own material and the one on the renderer must agree, otherwise the fade
        // would be computed but not seen.
        Assert.Equal(color, painting._meshrenderer!.Material!.Color);
    }

    [Fact]
    public void EveryPaintingStartsAtFullStrength()
    {
        using var farm = Ready();
        Touch(farm, 5);
        Assert.Equal(MeshGenerator.StartAlpha, Painting(farm).Transparent, 4);
        // Sixty steps leave the first painting at 0.55 - 0.30 = 0.25 and exceed the cooldown, so
        // full strength afterwards can only come from a restart.
        farm.Steps(60);
        Touch(farm, 6);
        Assert.Equal(MeshGenerator.StartAlpha, Painting(farm).Transparent, 4);
    }

    /// <summary>Segments 0 to 4 laid as a ring round <paramref name="centre"/>, and segment 5 under the head beside it.</summary>
    private static void PaintRing(Transform head, IReadOnlyList<Tail> body, Vector3 centre, Action<int> steps)
    {
        // The head stands 4.5 units from the centre while the ring's radius is 2.6, so it is 1.9
        // units clear of the nearest ring segment and touches none of the five by accident.
        head.Position = centre + new Vector3(0, 0, 4.5f);
        for (var i = 0; i < 5; i++)
        {
            // Starts at 90°, on the head's side, and goes on by 72° for each segment.
            var angle = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            body[i].Transform.Position = centre + 2.6f * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }
        // Segment 6 is moved well away, since a touch by it would also paint and add segment 5 to
        // the outline.
        body[6].Transform.Position = head.Position + new Vector3(0, 0, 6);
        body[5].Transform.Position = head.Position;
        // The steps come in as a delegate so that the farm and arena fixtures can share this; they
        // run only after the whole body has been placed.
        steps(3);
    }

    [Fact]
    public void AnAnimalInsideThePaintedLoopIsCountedOffByItsFarmWhereItStandsAndOneOutsideIsNot()
    {
        using var farm = Ready();
        var pen = FarmsBuilder.PenCentre(0);
        var herd = new List<Animal>();
        farm.Farm.AnimalFarms[0]._parent!.GameObject.GetComponentsInChildren(herd);
        Assert.True(herd.Count >= 3);
        for (var i = 0; i < herd.Count; i++)
        {
            // With a run speed of 0 the animals cannot flee from the snake, which would change who
            // is inside the ring.
            herd[i]._mover!._speedRun = 0f; // they stand their ground
            herd[i].Transform.Position = i switch
            {
                0 => pen,
                1 => pen + new Vector3(4.2f, 0, 0),
                _ => pen + new Vector3(-7f, 0, -8f + i),
            };
        }
        farm.Steps(2);
        var key = Keys.With(Keys.AnimalCount, 0);
        // Count and coins are read after the herd has settled and before the painting, so the
        // later comparisons show only what the painting changed.
        var count = Saves.Get.GetInt(key);
        var coins = Saves.Get.GetInt(Keys.WalletCoin);

        PaintRing(farm.Head, farm.Farm.Grow.TailList, pen, n => farm.Steps(n));
        // With the three steps in PaintRing this makes 0.26 s, longer than the collider stays on,
        // so its whole effect is over before the checks.
        farm.Steps(10);

        Assert.NotNull(Painting(farm).Mesh);
        Assert.Equal(count - 1, Saves.Get.GetInt(key));
        Assert.True(herd[0].DieAction!.IsOutsideHerd);
        Assert.All(herd.Skip(1), a => Assert.False(a.DieAction!.IsOutsideHerd));
        // Where it stood, neither caught nor sold: the tower and the wallet are as they were.
        Assert.False(herd[0].IsDestroyed);
        Assert.True(Vector3.Distance(pen, herd[0].Transform.Position) < 0.5f);
        Assert.Empty(farm.Farm.Tower.GetSlotByType(WalletCurrencyType.Chicken));
        Assert.Equal(coins, Saves.Get.GetInt(Keys.WalletCoin));

        // Caught later, it is not counted off a second time.
        herd[0].TryToTake();
        Assert.Equal(count - 1, Saves.Get.GetInt(key));
    }

    [Fact]
    public void ACavemanInsideAPaintedLoopIsLeftStandingAndTheArenaKeepsItsCount()
    {
        using var game = new ArenaFixture(1, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 1);
            s.SetString(Keys.With(Keys.LastSession, 0), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
        });
        var centre = new Vector3(0, 0, -10);
        var human = game.World.Arena!.Crowd._human[0];
        human.Transform.Position = centre;
        // Stopped so that it stays at the centre of the ring during the cooldown wait and the
        // painting.
        human.GetComponent<ArenaHumanMover>()!._speedRun = 0f;
        game.Steps(PaintingTerritory.CoolDownSteps + 5);
        var coins = Saves.Get.GetInt(Keys.WalletCoin);

        PaintRing(game.Head, game.World.Farm.Grow.TailList, centre, n => game.Steps(n));
        game.Steps(30);

        // Proves that a painting was made; without one, the untouched caveman and counts below
        // would mean nothing.
        Assert.NotNull(game.Engine.Scene.FindFirst<MeshGenerator>()!.Mesh);
        Assert.False(human.IsDestroyed);
        Assert.True(human.ActiveInHierarchy);
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0)));
        Assert.Equal(coins, Saves.Get.GetInt(Keys.WalletCoin));
    }

    /// <summary>South, west into the chicken pen, three tight loops, and north out of it.</summary>
    private static IEnumerable<Vector2> Loops()
    {
        for (var i = 0; i < 18; i++) yield return new Vector2(0, -1);
        for (var i = 0; i < 75; i++) yield return new Vector2(-1, 0);
        for (var i = 0; i < 66; i++)
        {
            // 22 steps make one full turn and 66 make three. The angle starts at π, due west, so
            // the circling carries on from the leg before it. At 0.56 units a step a loop is about
            // 12.3 units round, a radius near 2, tight enough for the head to meet its body.
            var a = MathF.PI + i * 2 * MathF.PI / 22;
            yield return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        for (var i = 0; i < 60; i++) yield return new Vector2(0, 1);
    }

    /// <summary>
    /// Holds what must repeat: one pose fingerprint per step, how many paintings were made, and the
    /// stored count of animals in pen 0 at the end.
    /// </summary>
    private sealed record Run(List<ulong> Poses, int Paintings, int Chickens);

    private static Run Play()
    {
        // The fixed seed gives both plays the same random choices. The animal count is read in the
        // return expression, before the fixture is disposed of.
        using var farm = new FarmFixture(seed: 4);
        var painting = Painting(farm);
        var poses = new List<ulong>();
        Mesh? last = null;
        var paintings = 0;
        foreach (var stick in Loops())
        {
            farm.Steps(1, stick);
            poses.Add(farm.Engine.Scene.PoseFingerprint());
            // A painting is counted when the Mesh object differs from the last one seen. Both
            // begin as null, so the steps before the first painting count nothing.
            if (painting.Mesh == last) continue;
            last = painting.Mesh;
            paintings++;
        }
        return new Run(poses, paintings, Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 0)));
    }

    [Fact]
    public void LoopsThatPaintRepeatExactly()
    {
        var first = Play();
        var second = Play();
        // Guards against a run that repeats exactly only because the snake never closed a loop.
        Assert.True(first.Paintings > 0, "the loops painted nothing");
        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Paintings, second.Paintings);
        Assert.Equal(first.Chickens, second.Chickens);
    }

    [Fact]
    public void TwoSnakesThatTouchEachLeaveAMarkerThatIsGoneOnItsSecondStep()
    {
        // Assigned inside the scene callback and used after it; null! satisfies the compiler until
        // then.
        GameObject a = null!, b = null!;
        var game = HeadlessGame.Start(s =>
        {
            // The marker is a template that both snakes refer to. The count of 0 before they touch
            // also shows that the template itself is not found in the scene.
            var marker = GameObject.CreateTemplate("DieTrigger");
            marker.AddComponent<DieTrigger>();
            GameObject Snake(string name, Vector3 at)
            {
                var o = s.CreateObject(name);
                o.Transform.Position = at;
                o.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                o.AddComponent<SnakeTrigger>(t => t._dieTrigger = marker);
                return o;
            }
            a = Snake("A", Vector3.Zero);
            b = Snake("B", new Vector3(5, 0, 0));
        });
        var markers = new List<DieTrigger>();
        int Markers()
        {
            // The list is reused, so it is emptied before each search to keep markers from an
            // earlier count out.
            markers.Clear();
            game.Scene.FindAll(markers);
            return markers.Count;
        }

        game.Steps(2);
        Assert.Equal(0, Markers());
        // The snakes go from 5 units apart to 0.5, which makes their trigger spheres overlap in
        // the next step; each then leaves one marker at its own place.
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        game.Steps(1);
        Assert.Equal(2, Markers());
        Assert.Contains(markers, m => m.Transform.Position == a.Transform.Position);
        Assert.Contains(markers, m => m.Transform.Position == b.Transform.Position);
        game.Steps(1);
        Assert.Equal(2, Markers());
        // The snakes still overlap here, so a count of 0 also shows that staying in contact makes
        // no further markers: only the first touch does.
        game.Steps(1);
        Assert.Equal(0, Markers());
    }
}
