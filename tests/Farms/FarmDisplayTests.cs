/*
 * Checks the displays that belong to a farm: the refill bar and the coin panel, which show or hide
 * by what is saved, and the fill of the bar as the timer runs. Visibility is settled while the
 * game starts, so the saves are prepared first and ActiveSelf is read right after Start.
 */
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Tests.Farms;

public class FarmDisplayTests
{
    private static void Store(Saves saves, string key, int? value)
    {
        // Null writes nothing, so a row can test a key that is missing from the saves, not merely
        // one that holds 0.
        if (value is { } v) saves.AddInt(key, v);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheRefillBarShowsOnlyForABoughtFarm(int? state, bool shown)
    {
        GameObject? bar = null;
        // The id given here must match the number in the saved key, or the bar would look up
        // another farm.
        HeadlessGame.Start(
            scene => bar = scene.CreateObject("Bar").AddComponent<FarmProgressBarDeactivator>(d => d._id = 3).GameObject,
            saves => Store(saves, Keys.With(Keys.FarmSold, 3), state));

        Assert.Equal(shown, bar!.ActiveSelf);
    }

    /// <summary>
    /// A missing location counts as 0, which is home. The panel needs both conditions: a bought
    /// farm is hidden at location 1, and an unbought one even at home.
    /// </summary>
    [Theory]
    [InlineData(2, null, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, null, false)]
    [InlineData(null, null, false)]
    public void TheCoinPanelShowsOnlyForABoughtFarmWhileThePlayerIsHome(int? state, int? location, bool shown)
    {
        GameObject? panel = null;
        HeadlessGame.Start(
            scene => panel = scene.CreateObject("Panel").AddComponent<AnimalCoinPanel>(p => p._id = 1).GameObject,
            saves =>
            {
                Store(saves, Keys.With(Keys.FarmSold, 1), state);
                Store(saves, Keys.CurrentLocationNumber, location);
            });

        Assert.Equal(shown, panel!.ActiveSelf);
    }

    [Fact]
    public void TheRefillBarFillsWithTheTimerTowardsTheRespawnTime()
    {
        var engine = HeadlessGame.Start(FarmTestScene.OneFarm(new AnimalInstatiateData(2, 5, 3))).Engine;
        var progress = engine.Scene.FindFirst<AnimalProgressBar>()!;
        var image = progress.GetComponent<Image>()!;
        var fill = progress.Transform.Find("Fill")!;

        // 75 steps of 0.02 s make 1.5 s, half of the 3 s respawn time.
        engine.Step(75);

        Assert.Equal(engine.Farm().CurrentTime / 3f, image.FillAmount);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(1.5f, fill.LocalScale.X, 3); // half of the three-unit bar, grown from its left end
        // The full bar reaches from -1.5 to 1.5. Its left half ends at 0 and so has its centre at
        // -0.75.
        Assert.Equal(-0.75f, fill.LocalPosition.X, 3);
    }
}
