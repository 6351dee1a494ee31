/*
 * Checks how an animal farm stocks, refills and saves its herd, with the real farm builder in a
 * headless game. FarmTestScene supplies the scene, with the snake head far away so that the
 * animals stay calm, and the tests compare two things: the animals that can still move and the
 * count in the saves. These usually agree, but some tests part them on purpose, because the farm's
 * limit follows the stored count. Saves must be filled in the second callback of Start, before the
 * farm is first enabled.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Farms;

public class AnimalFarmTests
{
    /// <summary>
    /// In order: the start herd of 8, the maximum of 15 and the respawn time of 3 s.
    /// </summary>
    private static readonly AnimalInstatiateData Chickens = new(8, 15, 3);

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void AFarmFirstEnabledBeforeItIsBoughtStocksItsStartHerdAndIsMarkedBought(int? state)
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens), saves =>
        {
            // Null leaves the key unwritten, which stands for a player who has never met this
            // farm; 0 and 1 are stored states short of Bought.
            if (state is { } s) saves.AddInt(Keys.With(Keys.FarmSold, 0), s);
        }).Engine;

        Assert.Equal(8, engine.FreeAnimals().Count);
        Assert.Equal(8, FarmTestScene.StoredCount());
        Assert.Equal((int)PurchaseState.Bought, FarmTestScene.StoredState());
    }

    [Fact]
    public void TheNextLoadSpawnsExactlyTheStoredHerdWithoutAddingTheStartHerdAgain()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens)).Engine;
        // Taking one first makes the stored 7 differ from the start herd of 8, so a reload that
        // stocked the farm afresh would be noticed.
        engine.FreeAnimals()[0].TryToTake();
        Assert.Equal(7, FarmTestScene.StoredCount());

        // The request is carried out during the next step, and Start counted as the first load,
        // hence a LoadCount of 2.
        engine.RequestReload();
        engine.Step();

        Assert.Equal(2, engine.LoadCount);
        Assert.Equal(7, engine.FreeAnimals().Count);
        Assert.Equal(7, FarmTestScene.StoredCount());
    }

    [Fact]
    public void ABoughtFarmSpawnsItsStoredCountEvenAboveTheStartHerd()
    {
        // Farm 2 rather than 0 also shows that both keys are read by the farm's own id.
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens, id: 2), saves =>
        {
            saves.AddInt(Keys.With(Keys.FarmSold, 2), (int)PurchaseState.Bought);
            saves.AddInt(Keys.With(Keys.AnimalCount, 2), 11);
        }).Engine;

        Assert.Equal(11, engine.FreeAnimals().Count);
        Assert.Equal(11, FarmTestScene.StoredCount(2));
    }

    [Fact]
    public void TheBuyPadsFirstStockingAddsTheStartHerdUpToTheFarmsMaximum()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens)).Engine;

        // Enabling has already stocked 8, so another 8 would make 16; the maximum cuts this to 15.
        engine.Farm().InstantiateFirstTime();

        Assert.Equal(15, engine.FreeAnimals().Count);
        Assert.Equal(15, FarmTestScene.StoredCount());
    }

    [Fact]
    public void SpawnOffsetsAreWholeUnitsFromMinusNineToEightAroundTheParentAndLeaveTheCountAlone()
    {
        // An empty start herd leaves only the 600 animals spawned below. That is far above the
        // maximum of 5, which shows that InstatiateAnimals itself applies no limit.
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new AnimalInstatiateData(0, 5, 3))).Engine;
        var farm = engine.Farm();
        var centre = FarmsBuilder.PenCentre(0);

        farm.InstatiateAnimals(600);

        var offsets = engine.FreeAnimals().Select(a => a.Transform.Position - centre).ToList();
        Assert.Equal(600, offsets.Count);
        Assert.Equal(0, FarmTestScene.StoredCount());
        foreach (var axis in new Func<Vector3, float>[] { v => v.X, v => v.Z })
        {
            var values = offsets.Select(axis).ToList();
            Assert.All(values, v => Assert.Equal(MathF.Round(v), v, 3));
            // Both ends must turn up, and 600 draws over 18 values make a missing one very
            // unlikely: about (17/18)^600 for each end.
            Assert.Equal(-9f, values.Min(), 3);
            Assert.Equal(8f, values.Max(), 3);
            // The mean of the whole numbers from -9 to 8 is -0.5. The last argument is a tolerance
            // here, while the integer 3 above means decimal places.
            Assert.Equal(-0.5f, values.Average(), 0.5f);
        }
        Assert.All(offsets, o => Assert.Equal(0f, o.Y, 3));
        Assert.All(engine.FreeAnimals(), a => Assert.Equal(Quaternion.Identity, a.Transform.Rotation));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void SpawningNoneOrFewerDoesNothing(int howmuch)
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens)).Engine;

        engine.Farm().InstatiateAnimals(howmuch);

        Assert.Equal(8, engine.FreeAnimals().Count);
    }

    [Fact]
    public void EverySpawnedAnimalIsHandedTheFarmsHeadSoundsAndVibration()
    {
        Sounds? sounds = null;
        Vibration? vibration = null;
        // The scene is put together by hand because OneFarm passes no sounds or vibration to the
        // builder.
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            var head = FarmTestScene.Head(scene, FarmTestScene.FarAway);
            sounds = scene.CreateObject("Sounds").AddComponent<Sounds>();
            vibration = scene.CreateObject("Vibration").AddComponent<Vibration>();
            FarmTestScene.Builder().BuildFarm(scene, 1, head, sounds, vibration, FarmTestScene.Farms[1]);
        }).Engine;

        var animals = engine.FreeAnimals();
        // Six is the start herd that the test tuning gives farm 1. Checking it also keeps the
        // check of all animals from passing on an empty list.
        Assert.Equal(6, animals.Count);
        Assert.All(animals, a =>
        {
            Assert.Same(engine.Farm(1)._snakeHead, a.GetComponent<AnimalMover>()!._snakeHead);
            Assert.Same(sounds, a.GetComponent<AnimalFarmDieAction>()!._sounds);
            Assert.Same(vibration, a.GetComponent<AnimalFarmDieAction>()!._vibration);
        });
    }

    [Fact]
    public void TheRefillTimerSpawnsOnTheFirstStepThatTakesItPastTheRespawnTime()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new AnimalInstatiateData(2, 5, 1))).Engine;
        var farm = engine.Farm();

        // Fifty steps of 0.02 s add up to a little under 1 s in single precision: not yet past it.
        engine.Step(50);
        Assert.Equal(2, FarmTestScene.StoredCount());
        Assert.True(farm.CurrentTime is > 0.99f and <= 1f, $"timer {farm.CurrentTime}");

        // The 51st step takes the timer past 1 s. It then restarts at exactly zero, so the
        // overshoot is not carried into the next interval.
        engine.Step();
        Assert.Equal(3, FarmTestScene.StoredCount());
        Assert.Equal(3, engine.FreeAnimals().Count);
        Assert.Equal(0f, farm.CurrentTime);
    }

    [Fact]
    public void AtTheMaximumTheTimerStandsStillAndResumesFromWhereItStoodWhenOneIsTaken()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new AnimalInstatiateData(2, 3, 1))).Engine;
        var farm = engine.Farm();
        // Half of the 1 s respawn time, so the timer is stopped midway.
        engine.Step(25);
        var stood = farm.CurrentTime;
        // Only the stored count is raised, with two animals still on the ground: it is this count
        // that holds the timer.
        Saves.Get.AddInt(Keys.With(Keys.AnimalCount, 0), 3); // the herd reached its maximum meanwhile

        engine.Step(100);
        Assert.Equal(stood, farm.CurrentTime);
        Assert.Equal(3, FarmTestScene.StoredCount());

        engine.FreeAnimals()[0].TryToTake();
        // From 0.5 s the timer gets to about 0.9 s here, still short of a spawn; the ten steps
        // after it carry it past 1 s. Had it restarted from zero, 30 steps would give only 0.6 s
        // and no animal.
        engine.Step(20);
        Assert.Equal(2, FarmTestScene.StoredCount());
        engine.Step(10);
        Assert.Equal(3, FarmTestScene.StoredCount());
        Assert.Equal(0f, farm.CurrentTime);
    }

    [Fact]
    public void AFarmAtItsMaximumNeverSpawnsEvenWithNoRespawnTime()
    {
        // With a respawn time of 0 the very first step would pass it, so only the check against
        // the maximum can hold the farm back.
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new AnimalInstatiateData(3, 3, 0))).Engine;

        engine.Step(50);

        Assert.Equal(0f, engine.Farm().CurrentTime);
        Assert.Equal(3, FarmTestScene.StoredCount());
        Assert.Equal(3, engine.FreeAnimals().Count);
    }

    [Fact]
    public void ReenablingAFarmKeepsTheHerdItHas()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(Chickens)).Engine;
        var spawner = engine.Farm().GameObject;

        // Enabling is what stocks a farm, so switching it off and on would double the herd if the
        // farm did not know that it had been stocked.
        spawner.SetActive(false);
        spawner.SetActive(true);

        Assert.Equal(8, engine.FreeAnimals().Count);
        Assert.Equal(8, FarmTestScene.StoredCount());
    }
}
