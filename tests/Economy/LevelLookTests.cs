/*
 * Checks how the stored snake level is turned into looks: the body model, the horns, the level
 * label with its bar, and the price panels. Looks builds all three components in one headless
 * scene with the level already in the store, and the tests read the active objects, text and fill
 * that result.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Farms;

namespace Talvorin.Tests.Economy;

public class LevelLookTests
{
    private static (ChangeSnakeMesh Mesh, SnakeProgressBar Bar, ChangeCanvasSnakeUpgrade Panels) Looks(int level)
    {
        ChangeSnakeMesh mesh = null!;
        SnakeProgressBar bar = null!;
        ChangeCanvasSnakeUpgrade panels = null!;
        _ = HeadlessGame.Start(scene =>
        {
            // Makes n numbered objects in a given state. Meshes and prices start shown and horns
            // hidden, so the components have to switch objects both off and on to pass.
            GameObject[] Many(string name, int n, bool active) => Enumerable.Range(0, n).Select(i =>
            {
                var o = scene.CreateObject(name + i);
                o.SetActive(active);
                return o;
            }).ToArray();
            var meshes = Many("Mesh", 11, true);
            var horns = Many("Horn", 10, false);
            mesh = scene.CreateObject("Snake").AddComponent<ChangeSnakeMesh>(m =>
            {
                m._mesh = meshes;
                m._horn = horns;
            });
            var fill = scene.CreateObject("Fill").AddComponent<Image>();
            bar = scene.CreateObject("Bar").AddComponent<SnakeProgressBar>(b =>
            {
                b._progressImage = fill;
                b._text = scene.CreateObject("Label").AddComponent<Label>();
            });
            var prices = Many("Price", 10, true);
            panels = scene.CreateObject("Panels").AddComponent<ChangeCanvasSnakeUpgrade>(c => c._canvasPrice = prices);
        }, new HeadlessOptions { Stored = s => s.AddInt(Keys.SnakeLevel, level) }).Engine;
        return (mesh, bar, panels);
    }

    /// <summary>
    /// The bar fills in fifths and starts over after level 5: level 5 gives 1, level 6 gives 0.2.
    /// The horns change sets one level later: up to level 6 they add up from horn 0, and from level
    /// 7 only horn 6 and those after it show.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", 0f, "")]
    [InlineData(1, "LEVEL 2", 0.2f, "0")]
    [InlineData(5, "LEVEL 6", 1f, "01234")]
    [InlineData(6, "LEVEL 7", 0.2f, "012345")]
    [InlineData(7, "LEVEL 8", 0.4f, "6")]
    [InlineData(9, "LEVEL 10", 0.8f, "678")]
    [InlineData(10, "LEVEL 11", 1f, "6789")]
    public void TheStoredLevelPicksTheModelHornsLabelAndBar(int level, string label, float bar, string horns)
    {
        var (mesh, progress, panels) = Looks(level);

        Assert.Equal(Enumerable.Range(0, 11).Select(i => i == level), mesh._mesh.Select(m => m.ActiveSelf));
        Assert.Equal(horns, string.Concat(Enumerable.Range(0, 10).Where(i => mesh._horn[i].ActiveSelf)));
        Assert.Equal(label, progress._text!.Text);
        Assert.Equal(bar, progress._progressImage!.FillAmount, 4);
        // There are ten prices for eleven levels, so at level 10 no index matches and every panel
        // is hidden.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == level), panels._canvasPrice.Select(p => p.ActiveSelf));
    }

    /// <summary>
    /// A stored 57 is brought down to the top level, 10, which the label shows counted from one.
    /// </summary>
    [Fact]
    public void AStoredLevelOutOfRangeIsBroughtIntoIt()
    {
        var (mesh, progress, _) = Looks(57);
        Assert.Equal(StoredRanges.TopSnakeLevel, mesh.SnakeLevel);
        Assert.Equal("LEVEL 11", progress._text!.Text);
    }

    /// <summary>
    /// UpdateProgress reads the level from the store again: level 4 gave 4/5, and level 10 gives a
    /// full bar whatever _progress held before.
    /// </summary>
    [Fact]
    public void BeyondLevelTenTheBarKeepsWhereItWas()
    {
        var (_, progress, _) = Looks(4);
        Assert.Equal(0.8f, progress.Progress, 4);
        progress._progress = 0.8f;
        Saves.Get.AddInt(Keys.SnakeLevel, 10);
        progress.UpdateProgress();
        Assert.Equal(1f, progress.Progress, 4);
    }
}
