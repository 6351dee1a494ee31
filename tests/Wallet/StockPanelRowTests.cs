/*
 * Checks the HUD row of stock panels: which panels show, what count they carry and where they
 * stand. The tests store balances either before the game loads or during play, run a frame so the
 * row can catch up, and then read the panels back from the scene. `Kinds` ties wallet keys to
 * panel names and also fixes the left-to-right order that `Shown` and `AssertCloseRanks` rely on.
 * `RectOf` supplies the edges from which gaps and rows are measured.
 */
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Settings;

namespace Talvorin.Tests.Wallet;

public class StockPanelRowTests
{
    /// <summary>
    /// Serves both as the margin before the first panel of a row and as the space between
    /// neighbours.
    /// </summary>
    private const float Gap = 8f;
    private const float RowRightEdge = 436f;

    /// <summary>
    /// The order matters: `Shown` lists panels in it, and the layout tests expect them to stand in
    /// it from left to right.
    /// </summary>
    private static readonly (string Key, string Panel)[] Kinds =
    [
        (Keys.WalletChicken, "ChickenPanel"),
        (Keys.WalletDuck, "DuckPanel"),
        (Keys.WalletSheep, "SheepPanel"),
        (Keys.WalletPig, "PigPanel"),
        (Keys.WalletCow, "CowPanel"),
        (Keys.WalletFlower1, "Flower1Panel"),
        (Keys.WalletFlower2, "Flower2Panel"),
    ];

    private static string CountOf(GameObject panel) => panel.Transform.Find("Count")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The offset is taken as the panel's centre, so half the width lies on either side: centre 50
    /// and width 40 give edges 30 and 70.
    /// </summary>
    private static (float Left, float Right, float Y) RectOf(GameObject panel)
    {
        var image = panel.GetComponent<Image>()!;
        return (image.Offset.X - image.Size.X / 2, image.Offset.X + image.Size.X / 2, image.Offset.Y);
    }

    private static List<GameObject> Shown(SettingsFixture game) =>
        [.. Kinds.Select(k => game.Object(k.Panel)).Where(p => p.ActiveSelf)];

    public static TheoryData<string, string> EachKind
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var (key, panel) in Kinds) data.Add(key, panel);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(EachKind))]
    public void APanelShowsWithItsCountOnceItsBalanceIsPositiveAndHidesAgainAtZero(string key, string panel)
    {
        var game = new SettingsFixture();
        game.Frames(1);
        Assert.False(game.Object(panel).ActiveSelf);

        Saves.Get.AddInt(key, 3);
        game.Frames(1);
        Assert.True(game.Object(panel).ActiveSelf);
        Assert.Equal("3", CountOf(game.Object(panel)));

        // `AddInt` stores the value given instead of adding to it, so after 3 the panel reads 12,
        // not 15.
        Saves.Get.AddInt(key, 12);
        game.Frames(1);
        Assert.Equal("12", CountOf(game.Object(panel)));

        Saves.Get.AddInt(key, 0);
        game.Frames(1);
        Assert.False(game.Object(panel).ActiveSelf);
    }

    [Fact]
    public void PanelsStoredBeforeLoadingShowFromTheFirstFrameAndANegativeBalanceStaysHidden()
    {
        var game = new SettingsFixture(saves =>
        {
            saves.AddInt(Keys.WalletPig, 4);
            saves.AddInt(Keys.WalletCow, -2);
        });
        // No frame is run by the test before these checks, so the panels must already be right
        // when the fixture is ready.
        Assert.True(game.Object("PigPanel").ActiveSelf);
        Assert.Equal("4", CountOf(game.Object("PigPanel")));
        Assert.False(game.Object("CowPanel").ActiveSelf);
    }

    [Fact]
    public void AChickenEarnedThroughTheWalletShowsItsPanelShakingAndSpendingThemAllHidesIt()
    {
        var game = new SettingsFixture();
        var wallet = game.Rig.Wallet;
        // Panels do not shake in the first quarter second after loading; without these steps the
        // shake expected below would be held back.
        game.Engine.RunFixedSteps(13);

        wallet.ChangeChickenCount(2);
        game.Frames(1);
        var panel = game.Object("ChickenPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("2", CountOf(panel));
        Assert.True(game.Scene.Tweens.IsTweening(panel));

        wallet.ChangeChickenCount(-2);
        game.Frames(1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheShownPanelsStandSideBySideFromTheCoinPanelWithoutGaps()
    {
        var game = new SettingsFixture(saves =>
        {
            saves.AddInt(Keys.WalletChicken, 5);
            saves.AddInt(Keys.WalletSheep, 150);
            saves.AddInt(Keys.WalletCow, 1);
        });
        game.Frames(1);
        AssertCloseRanks(Shown(game), ["ChickenPanel", "SheepPanel", "CowPanel"]);
        var (sheepLeft, sheepRight, _) = RectOf(game.Object("SheepPanel"));
        var (chickenLeft, chickenRight, _) = RectOf(game.Object("ChickenPanel"));
        Assert.True(sheepRight - sheepLeft > chickenRight - chickenLeft, "a longer count makes a wider panel");

        // Sheep leaves the middle and duck enters between chicken and cow, so the row has to close
        // one gap and open another in the same frame.
        Saves.Get.AddInt(Keys.WalletSheep, 0);
        Saves.Get.AddInt(Keys.WalletDuck, 2);
        game.Frames(1);
        AssertCloseRanks(Shown(game), ["ChickenPanel", "DuckPanel", "CowPanel"]);
    }

    [Fact]
    public void PanelsThatRunOutOfRoomCarryOnInARowBelowStartingAtTheLeft()
    {
        var game = new SettingsFixture(saves =>
        {
            // Seven four-digit counts are too wide for one row, which forces the wrap.
            foreach (var (key, _) in Kinds) saves.AddInt(key, 5000);
        });
        game.Frames(1);
        var rects = Kinds.Select(k => RectOf(game.Object(k.Panel))).ToList();
        Assert.All(rects, r => Assert.True(r.Right <= RowRightEdge + 0.01f, $"a panel reaches {r.Right}, past the room the row has"));
        var rows = rects.Select(r => r.Y).Distinct().ToList();
        Assert.True(rows.Count > 1);
        // `Distinct` yields the heights in the order the panels reach them, so an ascending list
        // means later kinds never start a row above an earlier one.
        Assert.Equal(rows.Order(), rows);
        foreach (var y in rows) Assert.Equal(Gap, rects.First(r => r.Y == y).Left, 0.01f);
    }

    /// <summary>
    /// Counts up to 9999 stay whole; above that the rest is cut off, not rounded, so 999999 gives
    /// 999k instead of 1000k.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10k")]
    [InlineData(999999, "999k")]
    [InlineData(1000000, "1M")]
    [InlineData(int.MaxValue, "2147M")]
    public void LargeCountsAreShortenedSoThePanelStaysSmall(int count, string shown)
    {
        Assert.Equal(shown, StockPanelRow.Format(count));
    }

    /// <summary>
    /// Compares the names first, then walks the row: the first panel starts at the gap, and the
    /// others start one gap after their left neighbour's right edge, at the same height.
    /// </summary>
    private static void AssertCloseRanks(List<GameObject> shown, string[] expected)
    {
        Assert.Equal(expected, shown.Select(p => p.Name));
        var rects = shown.Select(RectOf).ToList();
        Assert.Equal(Gap, rects[0].Left, 0.01f);
        for (var i = 1; i < rects.Count; i++)
        {
            Assert.Equal(rects[i - 1].Right + Gap, rects[i].Left, 0.01f);
            Assert.Equal(rects[0].Y, rects[i].Y);
        }
    }
}
