/*
 * Kills chickens on solid ground and follows the skeletons they leave: where these appear, how the
 * bones fly, how long the parts last and how a crowd's skeletons are spread over several steps.
 * KilledChicken returns straight after Die, with no step in between, so the step counts in the
 * tests that use it run from the moment of death. The crowd test sets up its own scene in the same
 * way and counts skeletons after the deaths and after each later step.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Farms;

public class SkeletonTests
{
    /// <summary>
    /// Five units from the origin, so a skeleton left at the origin would fail the distance check.
    /// </summary>
    private static readonly Vector3 Spot = new(4, 0, -3);

    /// <summary>A chicken standing on solid ground at <see cref="Spot"/>, killed between two frames.</summary>
    private static (Platform.Engine Engine, AnimalFarmDieAction Animal) KilledChicken()
    {
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            FarmsBuilder.AddGroundCollider(scene);
        }).Engine;
        var template = FarmTestScene.Builder().AnimalTemplate(0, 1);
        var animal = engine.Scene.Instantiate(template.GameObject, Spot, Quaternion.Identity).GetComponent<AnimalFarmDieAction>()!;
        // The animal gets one step in the scene before it is killed. Stepping again after Die
        // would shift the exact lifetimes checked below.
        engine.Step();
        animal.Die();
        return (engine, animal);
    }

    /// <summary>
    /// Null once no skeleton is left, which the lifetime test uses as its last check.
    /// </summary>
    private static SkeletonDestroyer? Skeleton(Platform.Engine engine) => engine.Scene.FindFirst<SkeletonDestroyer>();

    [Fact]
    public void ADyingAnimalLeavesASkeletonWhereItStoodAndIsGoneAfterFourTenthsOfASecond()
    {
        var (engine, animal) = KilledChicken();

        var skeleton = Skeleton(engine)!;
        Assert.NotNull(skeleton);
        Assert.True(Vector3.Distance(animal.Transform.Position, skeleton.Transform.Position) < 1e-3f);
        Assert.Equal(Quaternion.Identity, skeleton.Transform.Rotation);
        // With no parent, the skeleton is not tied to the animal, which goes after about 20 steps
        // while the skeleton stays for 200.
        Assert.Null(skeleton.Transform.Parent);

        // At 0.02 s a step, 0.4 s is 20 steps. The animal must still be there after 19 and be gone
        // after 21, which leaves a step of play on either side.
        engine.Step(19);
        Assert.False(animal.IsDestroyed);
        engine.Step(2);
        Assert.True(animal.IsDestroyed);
    }

    [Fact]
    public void TheBonesBurstApartFromBelowTheSkeleton()
    {
        var (engine, _) = KilledChicken();
        var skeleton = Skeleton(engine)!;
        var bones = new List<SkeletonBone>();
        skeleton.GameObject.GetComponentsInChildren(bones);
        // Mean distance of the bones from the skeleton's root, worked out afresh at each call, so
        // it can be compared before and after the burst.
        float Spread() => bones.Average(b => Vector3.Distance(b.Transform.Position, skeleton.Transform.Position));
        var before = Spread();

        engine.Step(10);

        Assert.Equal(9, bones.Count);
        Assert.True(Spread() > before + 0.5f, $"spread {before} → {Spread()}");
        // The 0.05 allowance lets a bone sink slightly into the ground, whose top is at height 0,
        // without counting as fallen through.
        Assert.All(bones, b => Assert.True(b.Transform.Position.Y > -0.05f, $"{b.Name} fell through the ground: {b.Transform.Position}"));
    }

    [Fact]
    public void TheBurstVolumeLastsThreeStepsAndTheSkeletonTwoHundred()
    {
        var (engine, _) = KilledChicken();
        var skeleton = Skeleton(engine)!;
        var blast = skeleton.GetComponentInChildren<SkeletonExplosion>()!;

        // Steps add up from the death: the blast is there after 3 and gone after 4; the skeleton
        // is there after 4 + 195 = 199 and gone after 200.
        engine.Step(3);
        Assert.False(blast.IsDestroyed);
        engine.Step();
        Assert.True(blast.IsDestroyed);

        engine.Step(195);
        Assert.False(skeleton.IsDestroyed);
        engine.Step();
        Assert.True(skeleton.IsDestroyed);
        Assert.Null(Skeleton(engine));
    }

    [Fact]
    public void ACrowdDyingAtOnceBurstsIntoSkeletonsAFewDozenAStepUntilEveryOneIsOut()
    {
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            FarmsBuilder.AddGroundCollider(scene);
        }).Engine;
        var template = FarmTestScene.Builder().AnimalTemplate(0, 1);
        // Sixty animals in rows of ten, three units apart. Integer division picks the row: number
        // 37 stands at x 21, z 9.
        var crowd = Enumerable.Range(0, 60)
            .Select(i => engine.Scene.Instantiate(template.GameObject, new Vector3(i % 10 * 3, 0, i / 10 * 3), Quaternion.Identity).GetComponent<AnimalFarmDieAction>()!)
            .ToList();
        engine.Step();
        foreach (var animal in crowd) animal.Die();
        int Skeletons()
        {
            var found = new List<SkeletonDestroyer>();
            engine.Scene.FindAll(found);
            return found.Count;
        }

        // No step has run yet, so the first batch comes out during the Die calls themselves and
        // the rest wait for later steps.
        Assert.Equal(DebrisSpawner.PerStep, Skeletons());
        engine.Step();
        Assert.Equal(2 * DebrisSpawner.PerStep, Skeletons());
        engine.Step();
        // The third batch finishes the crowd, so these numbers only work while PerStep is from 20
        // to 30: two batches must not pass 60 and three must reach it.
        Assert.Equal(60, Skeletons());
        // One more step shows that the queue is empty and that no death is served twice.
        engine.Step();
        Assert.Equal(60, Skeletons());
    }
}
