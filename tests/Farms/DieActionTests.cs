/*
 * Checks what happens when an animal is taken, dies or is unloaded: the sound played, the camera
 * shake and whether the herd's stored count drops. ChickenWithSounds builds farm 0 with recorded
 * sounds, a vibration and a camera, and returns one of its animals with the record emptied. The
 * other tests use the plain farm without sounds, as they look only at the count.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Farms;

public class DieActionTests
{
    /// <summary>
    /// The shake is measured as the distance from this spot, so nothing else in the scene may move
    /// the camera.
    /// </summary>
    private static readonly Vector3 CameraSpot = new(0, 10, -10);

    private static (Platform.Engine Engine, TestSounds Sounds, Camera Camera, AnimalFarmDieAction Animal) ChickenWithSounds()
    {
        TestSounds? sounds = null;
        Camera? camera = null;
        var engine = HeadlessGame.Start(scene =>
        {
            FarmTestScene.Registry(scene);
            sounds = TestSounds.Build(scene);
            var vibration = scene.CreateObject("Vibration").AddComponent<Vibration>();
            camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            camera.Transform.Position = CameraSpot;
            var head = FarmTestScene.Head(scene, FarmTestScene.FarAway);
            FarmTestScene.Builder().BuildFarm(scene, 0, head, sounds.Sounds, vibration, FarmTestScene.Farms[0]);
        }).Engine;
        // This step lets the newly built scene settle; reading Played afterwards throws away what
        // was heard so far, so that a test finds only the sounds of its own action.
        engine.Step();
        sounds!.Played();
        return (engine, sounds, camera!, engine.FreeAnimals()[0].DieAction!);
    }

    /// <summary>
    /// The last number is the stored count expected afterwards. The tuning starts farm 0 with 8
    /// animals, and only a take lowers it, to 7.
    /// </summary>
    public static TheoryData<string, Action<AnimalFarmDieAction>, SoundEffect, int> Moments => new()
    {
        { "take", a => a.Take(), SoundEffect.Take, 7 },
        { "die", a => a.Die(), SoundEffect.Die, 8 },
        { "unload", a => a.Unload(), SoundEffect.Unload, 8 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachMomentPlaysItsSoundPulsesAndOnlyATakeCountsTheAnimalOut(string moment, Action<AnimalFarmDieAction> act, SoundEffect sound, int count)
    {
        var (engine, sounds, camera, animal) = ChickenWithSounds();

        act(animal);
        engine.Step();

        // The list must match as a whole, so a second sound or a repeated one fails too.
        Assert.Equal([sound], sounds.Played());
        Assert.True(Vector3.Distance(CameraSpot, camera.Transform.Position) > 1e-4f, $"{moment}: the camera did not shake");
        Assert.Equal(count, FarmTestScene.StoredCount());
    }

    [Theory]
    [InlineData(false, 7)] // caught, dropped and caught again: the herd counts it out once
    [InlineData(true, 8)]  // brought back from a trip: counted out already when it was first caught
    public void AnAnimalLeavesItsHerdCountOnlyOnce(bool outsideHerd, int count)
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new(8, 15, 3))).Engine;
        var animal = engine.FreeAnimals()[0].DieAction!;
        // The mark has to be set before the first take, since that is when the animal would be
        // counted out.
        if (outsideHerd) animal.MarkOutsideHerd();

        animal.Take();
        animal.Take();
        Assert.Equal(count, FarmTestScene.StoredCount());
    }

    [Fact]
    public void WithoutSoundsATakeIsSilentButStillCounted()
    {
        // OneFarm passes null for the sounds, which the check below confirms before the take.
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new(3, 5, 3))).Engine;
        var animal = engine.FreeAnimals()[0].DieAction!;
        Assert.Null(animal._sounds);

        animal.Take();

        Assert.Equal(2, FarmTestScene.StoredCount());
    }
}
