/*
 * Checks which objects a staged area switches on when it loads and when it is activated, and which
 * stage it stores. `Area` builds a headless scene around one behaviour with three stages and steps
 * the engine once, so the stored stage has been applied before a test looks. `Shown` then
 * condenses the objects into a short string for the assertions, while the stored stage is read
 * through `Saves.Get` under the same id that the test gave the area.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Farms;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Unlocking;

public class StagedAreaTests
{
    /// <summary>An area of three stages, two objects each, all switched off in the scene; the stored stage first.</summary>
    private static (Platform.Engine Engine, T Area, GameObject[][] Objects) Area<T>(Action<T, List<StageObjects>> configure, Action<Saves>? stored = null)
        where T : Behaviour, IActivatableByPortal, new()
    {
        T area = null!;
        var objects = new GameObject[3][];
        var engine = HeadlessGame.Start(scene =>
        {
            var stages = new List<StageObjects>();
            for (var s = 0; s < 3; s++)
            {
                objects[s] = [scene.CreateObject($"S{s}a"), scene.CreateObject($"S{s}b")];
                // With everything off beforehand, an object found on later was switched on by the
                // area.
                foreach (var o in objects[s]) o.SetActive(false);
                stages.Add(new StageObjects(objects[s]));
            }
            area = scene.CreateObject("Area").AddComponent<T>(a => configure(a, stages));
        }, new HeadlessOptions { Stored = stored }).Engine;
        engine.Step();
        return (engine, area, objects);
    }

    /// <summary>
    /// One character per stage: 1 when both objects are on, 0 when both are off, ? when they
    /// differ. "010" means the second stage alone is showing.
    /// </summary>
    private static string Shown(GameObject[][] objects) =>
        string.Concat(objects.Select(stage => stage.All(o => o.ActiveSelf) ? "1" : stage.Any(o => o.ActiveSelf) ? "?" : "0"));

    [Fact]
    public void AGroveShowsOnlyItsStageAndMovesOnWithEachActivation()
    {
        var (_, grove, objects) = Area<GardenTrees>((g, s) => { g._id = 5; g._stageObjects = s; });
        Assert.Equal("100", Shown(objects));
        Assert.True(grove.CheckActivation());

        grove.Activate();
        Assert.Equal("010", Shown(objects));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.GardenStage, 5)));

        grove.Activate();
        grove.Activate();
        Assert.Equal("000", Shown(objects)); // past the last stage nothing is shown, and the stage still counts
        Assert.Equal(3, Saves.Get.GetInt(Keys.With(Keys.GardenStage, 5)));
    }

    [Fact]
    public void BedsAndFarmsLeaveEarlierStagesOnDuringARunAndShowOnlyTheStoredOneAtStart()
    {
        var (_, beds, objects) = Area<GardenBeds>((g, s) => { g._id = 4; g._stageObjects = s; });
        beds.Activate();
        Assert.Equal("110", Shown(objects));

        // The run above ended with stages 0 and 1 on; loading with 1 stored lights stage 1 alone,
        // so the string differs though the stage is the same.
        var (_, restarted, again) = Area<GardenBeds>((g, s) => { g._id = 4; g._stageObjects = s; }, s => s.AddInt(Keys.With(Keys.GardenStage, 4), 1));
        Assert.Equal("010", Shown(again));
        Assert.Equal(1, restarted.Stage);
    }

    [Fact]
    public void AFarmStageIsLoggedAndStored()
    {
        // The full name is needed because plain `Farms` finds the namespace Talvorin.Tests.Farms
        // from here.
        var (_, farms, objects) = Area<Talvorin.Unlocking.Farms>((f, s) => { f._locationId = 0; f._stageObjects = s; });
        using var log = new Talvorin.Tests.Carrying.LogCapture();
        farms.Activate();
        Assert.Contains("FARM STAGE 1", log.Lines);
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.FarmStage, 0)));
        Assert.Equal("110", Shown(objects));
    }

    [Fact]
    public void ANegativeStoredStageStartsFromTheFirst()
    {
        var (_, grove, objects) = Area<GardenTrees>((g, s) => { g._id = 1; g._stageObjects = s; }, s => s.AddInt(Keys.With(Keys.GardenStage, 1), -4));
        Assert.Equal(0, grove.Stage);
        Assert.Equal("100", Shown(objects));
    }
}
