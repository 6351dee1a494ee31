/*
 * Builds farms in a headless scene and checks what the builder leaves behind: stocked herds, pens
 * that hold them, signs and ground. AllFarms gives several tests the full five-farm set, while the
 * others build their own scene when they need a near head, a sleeping farm or too few tunings.
 * Scene content is made inside the callback given to HeadlessGame.Start, and the checks then run
 * on the engine it returns, after as many steps as the behaviour needs. Animals are told apart by
 * their parent, because FreeAnimals is asked of the whole engine.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Farms;

public class FarmsBuilderTests
{
    private static Platform.Engine AllFarms() => HeadlessGame.Start(scene =>
    {
        FarmTestScene.Registry(scene);
        var head = FarmTestScene.Head(scene, FarmTestScene.FarAway);
        FarmTestScene.Builder().Build(scene.CreateObject("Farm"), head, null, null, FarmTestScene.Farms);
    }).Engine;

    /// <summary>
    /// Pens lie on a grid: ids 0 and 1 at x -45, ids 2 to 4 at x -90, with z going up by 50 from
    /// -40. A farm's index in the tuning array is also its id in the store and in its animals'
    /// DieAction.
    /// </summary>
    [Theory]
    [InlineData(0, -45f, -40f, WalletCurrencyType.Chicken, 8, 1)]
    [InlineData(1, -45f, 10f, WalletCurrencyType.Duck, 6, 2)]
    [InlineData(2, -90f, -40f, WalletCurrencyType.Sheep, 5, 4)]
    [InlineData(3, -90f, 10f, WalletCurrencyType.Pig, 4, 6)]
    [InlineData(4, -90f, 60f, WalletCurrencyType.Cow, 3, 10)]
    public void EachFarmStocksItsKindInsideItsPen(int id, float x, float z, WalletCurrencyType kind, int start, int cost)
    {
        var engine = AllFarms();
        var farm = engine.Farm(id);
        var centre = new Vector3(x, 0, z);

        Assert.Equal(centre, farm._parent!.Position);
        Assert.Same(FarmTestScene.Farms[id].Herd, farm._animalInstantiateData);
        var herd = engine.FreeAnimals().Where(a => a.Transform.Parent == farm._parent).ToList();
        Assert.Equal(start, herd.Count);
        // The stored count has to agree with the live herd, so the first stocking is also written
        // to the store.
        Assert.Equal(start, FarmTestScene.StoredCount(id));
        Assert.All(herd, a =>
        {
            Assert.Equal(kind, a.WalletCurrencyType);
            Assert.Equal(cost, a.Cost);
            Assert.Equal(id, a.DieAction!.Id);
            // The pen is a square about its centre, so X and Z are each held under the half size
            // and height is ignored.
            var offset = a.Transform.Position - centre;
            Assert.True(MathF.Abs(offset.X) < FarmsBuilder.PenHalfSize && MathF.Abs(offset.Z) < FarmsBuilder.PenHalfSize, $"{a.Name} at {offset}");
        });
    }

    [Fact]
    public void AnimalsStandOnTheGroundAndStayUpright()
    {
        var engine = AllFarms();

        engine.Step(100);

        Assert.All(engine.FreeAnimals(), a =>
        {
            // One decimal of precision lets the height differ from zero by about 0.05.
            Assert.Equal(0f, a.Transform.Position.Y, 1);
            // A dot product of 0.9999 is a lean of about 0.8 degrees, so even a slight tilt fails.
            Assert.True(Vector3.Dot(a.Transform.Up, Vector3.UnitY) > 0.9999f, $"{a.Name} tipped over");
        });
    }

    [Fact]
    public void AnAnimalChasedIntoTheFenceStaysInsideThePen()
    {
        var centre = FarmsBuilder.PenCentre(0);
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            // The head stands 4 units to the +X side of the centre, so an animal put at the centre
            // has to flee towards -X, straight at the far fence.
            var head = FarmTestScene.Head(scene, centre + new Vector3(4, 0, 0));
            FarmTestScene.Builder().BuildFarm(scene, 0, head, null, null, FarmTestScene.Farms[0] with { Herd = new AnimalInstatiateData(0, 0, 3) });
        }).Engine;
        engine.Farm().InstatiateAnimals(1);
        // Single throws unless exactly one animal is free, so this also proves that the tuning
        // above stocks none by itself.
        var animal = engine.FreeAnimals().Single();
        animal.Transform.Position = centre;

        engine.Step(200);

        var offset = animal.Transform.Position - centre;
        // The lower bound shows that the fence held, and the upper one, 1.5 units in from it, that
        // the animal really ran there and did not just stay at the centre.
        Assert.True(offset.X is > -FarmsBuilder.PenHalfSize and < -FarmsBuilder.PenHalfSize + 1.5f, $"at {offset}");
    }

    [Fact]
    public void TheLoadThatFirstStocksTheFarmsShowsTheirRefillBarsAndCoinPanelsAtOnce()
    {
        var engine = AllFarms();
        int Shown<T>() where T : Behaviour
        {
            var found = new List<T>();
            engine.Scene.FindAll(found);
            return found.Count;
        }

        Assert.Equal(5, Shown<AnimalProgressBar>());
        Assert.Equal(5, Shown<AnimalCoinPanel>());

        // The same five of each must show after a reload too, when the farms have been stocked
        // before.
        engine.RequestReload();
        engine.Step();
        Assert.Equal(5, Shown<AnimalProgressBar>());
        Assert.Equal(5, Shown<AnimalCoinPanel>());
    }

    [Fact]
    public void AFarmBoughtLaterInTheLoadShowsItsSignAsItIsStocked()
    {
        // Assigned inside the scene callback, which has run by the time Start returns; the later
        // null-forgiving uses rely on that.
        AnimalFarm? sheep = null;
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            var head = FarmTestScene.Head(scene, FarmTestScene.FarAway);
            sheep = FarmTestScene.Builder().Build(scene.CreateObject("Farm"), head, null, null, FarmTestScene.Farms)[2];
            sheep.GameObject.SetActive(false); // not bought yet: its spawner waits
        }).Engine;
        // The sign hangs from the farm's parent, beside the farm, so switching the farm off does
        // not hide it. ActiveSelf therefore reads the panels' own flags here, while
        // ActiveInHierarchy below also needs all their ancestors to be on.
        var sign = sheep!.Transform.Parent!.Find("Sign")!;
        Assert.False(sign.Find("CoinPanel")!.GameObject.ActiveSelf);
        Assert.False(sign.Find("RefillBar")!.GameObject.ActiveSelf);

        sheep.GameObject.SetActive(true);
        engine.Step();

        Assert.True(AnimalFarm.IsBought(2));
        Assert.True(sign.Find("CoinPanel")!.GameObject.ActiveInHierarchy);
        Assert.True(sign.Find("RefillBar")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheGroundColliderIsLaidOnlyWhereThereIsNone()
    {
        var engine = HeadlessGame.Start(scene =>
        {
            FarmsBuilder.AddGroundCollider(scene);
            // The second call has to find the first collider and add nothing, or Assert.Single
            // below fails.
            FarmsBuilder.AddGroundCollider(scene);
        }).Engine;
        var colliders = new List<BoxCollider>();
        engine.Scene.FindAll(colliders);

        var ground = Assert.Single(colliders);
        Assert.Equal(Layers.Ground, ground.GameObject.Layer);
        Assert.Equal(0f, ground.Bounds.Max.Y, 3);
    }

    [Fact]
    public void TheBuilderWantsTuningForEveryFarm()
    {
        // Four tunings for five pens: the ArgumentException from Build has to come out through
        // Start, so a short array stops the game from starting.
        Assert.Throws<ArgumentException>(() => HeadlessGame.Start(scene =>
            FarmTestScene.Builder().Build(scene.CreateObject("Farm"), FarmTestScene.Head(scene, FarmTestScene.FarAway), null, null, FarmTestScene.Farms.Take(4).ToArray())).Engine);
    }
}
