/*
 * Checks the list of carried items on the HUD: its rows, their counts and icons, the size of the
 * panel and the capacity label. WithHud stores the finished tutorial steps and the snake level
 * before the scene loads, since these decide how many slots are usable and whether a catch goes to
 * a tutorial row or a plain one. The tests then change the tower's content through Carry,
 * RemoveFromSlot or DropItems and read what the list shows. Tutorial rows exist from the start and
 * are hidden and shown, while plain rows come and go with their kind.
 */
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using static Talvorin.Persistence.WalletCurrencyType;

namespace Talvorin.Tests.Carrying;

public class HudTests
{
    /// <summary>Tutorial steps done for a player past the whole tutorial as far as the list is concerned.</summary>
    private static readonly int[] PastTutorial = [1, 2, 5, 6];

    /// <summary>
    /// Level 8 makes all thirteen slots usable, so tests that don't set a level can carry many
    /// kinds without filling the tower. An empty stepsDone stands for a new player.
    /// </summary>
    private static CarryWorld WithHud(int[] stepsDone, int level = 8, bool tutorial = true)
    {
        // A step counts as done when the value 2 is stored under its key.
        var stored = stepsDone.ToDictionary(step => Keys.With(Keys.TutorShowed, step), _ => 2);
        stored[Keys.SnakeLevel] = level;
        return new CarryWorld(new CarrySetup { Stored = stored, Hud = true, Tutorial = tutorial });
    }

    private static SlotsPoolUI Hud(CarryWorld world) => world.Hud!;

    private static string[] Labels(CarryWorld world) => Hud(world).Rows.Select(r => r._text!.Text).ToArray();

    private static string Capacity(CarryWorld world) => Hud(world)._countText!.Text;

    [Fact]
    public void EachCarriedKindHasARowWithItsIconAndCountInTheOrderTheKindsCame()
    {
        var world = WithHud(PastTutorial);

        world.Carry(Chicken, Duck, Chicken);

        Assert.Equal(new[] { Chicken, Duck }, Hud(world).Rows.Select(r => r.CurrencyType));
        Assert.Equal(new[] { "2", "1" }, Labels(world));
        // Icons are looked up by the number of the kind: Chicken is 7 and Duck is 8.
        Assert.Equal(new[] { CarryWorld.Icons[7], CarryWorld.Icons[8] }, Hud(world).Rows.Select(r => r._image!.Sprite));
    }

    [Fact]
    public void ARowCountedDownToNothingGoesAndTheOthersMoveUp()
    {
        var world = WithHud(PastTutorial);
        var items = world.Carry(Chicken, Duck, Chicken);
        // Held on to here because the row leaves Rows once its count reaches zero, and the test
        // still has to see it destroyed.
        var chickenRow = Hud(world).Rows[0];

        world.Tower.RemoveFromSlot(items[0]);
        Assert.Equal(new[] { "1", "1" }, Labels(world));
        world.Tower.RemoveFromSlot(items[2]);
        // The emptied row is looked at a frame later, when its destruction has taken effect.
        world.Seconds(CarryWorld.Frame);

        Assert.True(chickenRow.IsDestroyed);
        var duck = Assert.Single(Hud(world).Rows);
        Assert.Equal(Duck, duck.CurrencyType);
        // The duck row began in second place, 120 units down before scaling, and has to move to
        // the top.
        Assert.Equal(0f, duck.GetComponent<Widget>()!.Offset.Y);
        Assert.Equal("  1/13", Capacity(world));
    }

    /// <summary>
    /// From one to seven rows the height is 120 * (rows + 1) and the anchor is -310 - 60 * rows, so
    /// three rows give 480 and -490. Zero rows have their own pair, -300 and 100, and eight rows,
    /// being outside the sized range, get that same pair.
    /// </summary>
    [Theory]
    [InlineData(0, -300f, 100f)]
    [InlineData(1, -370f, 240f)]
    [InlineData(2, -430f, 360f)]
    [InlineData(3, -490f, 480f)]
    [InlineData(4, -550f, 600f)]
    [InlineData(5, -610f, 720f)]
    [InlineData(6, -670f, 840f)]
    [InlineData(7, -730f, 960f)]
    [InlineData(8, -300f, 100f)]
    public void ThePanelSitsAndGrowsByTheNumberOfRows(int kinds, float anchoredY, float height)
    {
        var world = WithHud(PastTutorial);

        // Kinds are numbered from 1 up, one item of each, so the number of items equals the number
        // of rows.
        world.Carry(Enumerable.Range(1, kinds).Select(k => (WalletCurrencyType)k).ToArray());

        var hud = Hud(world);
        Assert.Equal(kinds, hud.Rows.Count);
        Assert.Equal(anchoredY, hud.AnchoredY);
        Assert.Equal(height, hud.Height);
        var panel = hud._rectTransform!;
        // The anchor counts upward and the widget offset downward, hence the changed sign; both
        // position and size are multiplied by the canvas scale.
        Assert.Equal(-anchoredY * hud._canvasScale, panel.Offset.Y);
        Assert.Equal(height * hud._canvasScale, panel.Size.Y);
        for (var i = 0; i < kinds; i++) Assert.Equal(i * 120f * hud._canvasScale, hud.Rows[i].GetComponent<Widget>()!.Offset.Y);
    }

    [Fact]
    public void ThePanelsTopEdgeStaysPutWhileItGrowsDownward()
    {
        var world = WithHud(PastTutorial);
        var panel = Hud(world)._rectTransform!;
        // The offset places the pivot, not the edge, so the part of the height above the pivot is
        // taken off. With a pivot of one half and before scaling, no rows give 300 - 50 = 250 and
        // one row gives 370 - 120 = 250, the same edge.
        float Top() => panel.Offset.Y - panel.Size.Y * panel.Pivot.Y;
        float Bottom() => Top() + panel.Size.Y;

        var top = Top();
        var bottoms = new List<float> { Bottom() };
        foreach (var kind in new[] { Chicken, Duck, Sheep })
        {
            world.Carry(kind);
            Assert.Equal(top, Top());
            bottoms.Add(Bottom());
        }

        // The sorted comparison alone would let two equal edges pass; the distinct count makes
        // each new row push the bottom further down.
        Assert.Equal(bottoms.Order(), bottoms);
        Assert.Equal(bottoms.Count, bottoms.Distinct().Count());
    }

    /// <summary>
    /// The cases fit five slots plus the snake level, limited by the slots built: level 4 gives 9,
    /// level 12 would give 17 but stops at 13, and level 8 with ten slots stops at 10. A null level
    /// stores nothing and gives 5.
    /// </summary>
    [Theory]
    [InlineData(null, 13, 2, "  2/5")]
    [InlineData(2, 13, 2, "  2/7")]
    [InlineData(4, 13, 9, "  9/9")]
    [InlineData(8, 13, 13, "  13/13")] // never more carried than it says the tower holds
    [InlineData(12, 13, 13, "  13/13")]
    [InlineData(8, 10, 10, "  10/10")] // a tower of fewer slots than the level allows
    public void TheCapacityLabelShowsTheCarriedTotalOverTheTowersUsableSlots(int? level, int slots, int carried, string label)
    {
        var stored = PastTutorial.ToDictionary(step => Keys.With(Keys.TutorShowed, step), _ => 2);
        if (level is { } l) stored[Keys.SnakeLevel] = l;
        var world = new CarryWorld(new CarrySetup { Stored = stored, Hud = true, Slots = slots });
        Assert.Equal($"  0/{world.Tower.Slots.Count}", Capacity(world));

        world.Carry(Enumerable.Repeat(Chicken, carried).ToArray());

        Assert.Equal(label, Capacity(world));
    }

    [Fact]
    public void ADecreaseOfAKindWithoutARowOnlyLowersTheTotal()
    {
        var world = WithHud(PastTutorial);
        world.Carry(Chicken, Chicken);
        // The cow is never put in the tower, so the list has no row for it when the decrease
        // arrives.
        var stray = world.Item(Cow);

        Hud(world).DecreaseCurrency(stray);

        // The chicken row keeps its 2 while the total falls from 2 to 1, so the total is kept
        // apart from the row counts.
        Assert.Equal(new[] { "2" }, Labels(world));
        Assert.Equal("  1/13", Capacity(world));
    }

    [Fact]
    public void ANewPlayersFirstChickensCountTowardThreeOnTheTutorialRowWhichCompletesTheStepOnce()
    {
        var world = WithHud([]);
        var row = Hud(world)._tutorSlotChicken!;
        Assert.False(row.GameObject.ActiveSelf);
        // Opened before the first catch so that the line logged on reaching the goal is captured.
        using var log = new LogCapture();

        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Items are carried one at a time because the label has to be read after each of them.
            world.Carry(Chicken);
            shown.Add(row._text!.Text);
        }

        Assert.Equal(new[] { "1/3", "2/3", "3/3", "4" }, shown); // past its goal the row counts plainly
        Assert.Same(row, Assert.Single(Hud(world).Rows));
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Single(log.Lines, l => l == "TUTOR SLOT READY");
    }

    [Fact]
    public void OnceTheMarketStepIsDoneTheTutorialRowCountsPlainly()
    {
        var world = WithHud([]);
        world.Carry(Chicken, Chicken, Chicken);
        // The steps are marked done while the row already stands at 3/3, so the same list has to
        // go on with a plain count.
        Saves.Get.AddInt(Keys.With(Keys.TutorShowed, 1), 2);
        Saves.Get.AddInt(Keys.With(Keys.TutorShowed, 2), 2);

        world.Carry(Chicken);

        Assert.Equal(new[] { "4" }, Labels(world));
    }

    [Fact]
    public void WhileTheProduceStepRunsTheFirstItemGoesToTheSecondTutorialRow()
    {
        // With steps 1, 2 and 5 done and 6 still open, the list is in the produce step.
        var world = WithHud([1, 2, 5]);
        var row = Hud(world)._tutorSlotFlower!;
        using var log = new LogCapture();

        // Three flowers reach the goal of the tutorial row; the chicken, a different kind, gets a
        // plain row after it.
        world.Carry(Flower2, Flower2, Flower2, Chicken);

        Assert.Equal(new[] { row }, Hud(world).Rows.Take(1));
        Assert.Equal(Flower2, row.CurrencyType);
        Assert.Equal(CarryWorld.Icons[2], row._image!.Sprite);
        Assert.Equal(new[] { "3/3", "1" }, Labels(world));
        Assert.Single(log.Lines, l => l == "TUTOR SLOT READY");
    }

    /// <summary>
    /// The steps given are those already done, and each case must leave both tutorial rows hidden.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 })] // between the tutorial's catching steps
    [InlineData(new[] { 1, 2, 5, 6 })] // past them
    [InlineData(new[] { 1 })] // catching done, market not yet: a new list counts plainly too
    public void OutsideTheTutorialsCatchingStepsRowsCountPlainly(int[] stepsDone)
    {
        var world = WithHud(stepsDone);

        world.Carry(Chicken, Chicken, Chicken, Duck);

        Assert.Equal(new[] { "3", "1" }, Labels(world));
        Assert.False(Hud(world)._tutorSlotChicken!.GameObject.ActiveSelf);
        Assert.False(Hud(world)._tutorSlotFlower!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithNoTutorialToAdvanceANewPlayersRowsCountPlainly()
    {
        // The stored steps are those of a new player, so the missing tutorial is what makes the
        // row plain.
        var world = WithHud([], tutorial: false);

        world.Carry(Chicken, Chicken, Chicken, Chicken, Chicken);

        Assert.Equal(new[] { "5" }, Labels(world));
        Assert.False(Hud(world)._tutorSlotChicken!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATutorialRowCountedDownToNothingIsHiddenAndCountsAgainFromOne()
    {
        var world = WithHud([]);
        var row = Hud(world)._tutorSlotChicken!;
        world.Carry(Chicken, Chicken);

        world.Tower.DropItems(null);
        world.Seconds(CarryWorld.Frame);
        Assert.Empty(Hud(world).Rows);
        // Unlike a plain row, a tutorial row is hidden and kept when it empties, because the next
        // catch uses the same object again.
        Assert.False(row.IsDestroyed);
        Assert.False(row.GameObject.ActiveSelf);

        world.Carry(Chicken);

        Assert.Same(row, Assert.Single(Hud(world).Rows));
        Assert.True(row.GameObject.ActiveInHierarchy);
        // The count has to start over: two were carried before the drop, so a leftover count would
        // show 3/3.
        Assert.Equal("1/3", row._text!.Text);
    }
}
