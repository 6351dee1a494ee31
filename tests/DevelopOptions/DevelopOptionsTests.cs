/*
 * Tests the hidden developer menu at two depths. The first class builds the menu component alone
 * in a headless scene and drives it by direct calls or key presses. It covers the tap counter and
 * the steps of the resource amount. The second class runs the menu inside a whole game through
 * live input: it opens the menu, taps its buttons and reads the results back from the static
 * Saves. Its last test uses a session on disk instead, because the wipe has to leave a real store
 * behind that can be opened again.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Settings;
using Talvorin.Tests.Arenas;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Settings;
using DevMenu = Talvorin.Settings.DevelopOptions;

namespace Talvorin.Tests.DevelopOptions;

/// <summary>The hidden developer menu alone: the tap counter and the amount's steps.</summary>
public class DevelopTapTests
{
    /// <summary>
    /// Builds the component with a closed menu object and a label, wired by hand in the
    /// AddComponent callback. The locals start as null and are filled while Start runs the scene
    /// callback, so they can be used only after Start returns.
    /// </summary>
    private static (HeadlessGame Game, DevMenu Options, GameObject Menu) Menu()
    {
        DevMenu options = null!;
        GameObject menu = null!;
        var game = HeadlessGame.Start(s =>
        {
            menu = s.CreateObject("Menu");
            menu.SetActive(false);
            var label = s.CreateObject("Count").AddComponent<Label>();
            options = s.CreateObject("DevelopOptions").AddComponent<DevMenu>(o =>
            {
                o._developMenu = menu;
                o._addedResourcesCountText = label;
            });
        });
        // One frame lets the component do its first-frame work, such as writing the label, before
        // a test looks at it.
        game.Frames(1);
        return (game, options, menu);
    }

    /// <summary>
    /// One tap comes before the loop, so n pauses make n + 1 taps. The limit applies to each gap
    /// and not to the whole run: four pauses of 0.9 s take 3.6 s and still open the menu, while a
    /// single gap of 1.5 s restarts the count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, true)]
    [InlineData(new[] { 0.9f, 0.9f, 0.9f, 0.9f }, true)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 1.5f }, false)] // the long pause starts the count again
    [InlineData(new[] { 1.5f, 0.5f, 0.5f, 0.5f }, false)] // a long pause after the first tap leaves four counted taps
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, false)] // four taps are not enough
    public void FiveQuickTapsOpenTheMenuAndASlowOneStartsTheCountAgain(float[] pauses, bool opens)
    {
        var (game, options, menu) = Menu();
        options.TryOpenDevelopMode();
        foreach (var pause in pauses)
        {
            game.Seconds(pause);
            options.TryOpenDevelopMode();
        }
        Assert.Equal(opens, options.IsOpen);
        Assert.Equal(opens, menu.ActiveSelf);
    }

    /// <summary>
    /// The same gesture toggles the menu: round 0 has to leave it open and round 1 closed. The 0.3
    /// s pause also follows the fifth tap, so the second round begins within the quick-tap limit of
    /// the first.
    /// </summary>
    [Fact]
    public void FiveMoreQuickTapsCloseItAgainAndCloseDoesAtOnce()
    {
        var (game, options, menu) = Menu();
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 5; i++)
            {
                options.TryOpenDevelopMode();
                game.Seconds(0.3f);
            }
            Assert.Equal(round == 0, menu.ActiveSelf);
        }
        // No time passes between these five taps, so a gap of zero counts as quick too. The menu
        // was closed by round 1, which is why five taps open it here.
        for (var i = 0; i < 5; i++) options.TryOpenDevelopMode();
        Assert.True(menu.ActiveSelf);
        options.CloseDevelopMode();
        Assert.False(menu.ActiveSelf);
        Assert.False(options.IsOpen);
    }

    /// <summary>
    /// The key feeds the same five-count as the taps. Four presses, 20 frames apart, must leave the
    /// menu closed, and the fifth opens it with no further frame asked for before the check.
    /// </summary>
    [Fact]
    public void FiveQuickPressesOfTheDeveloperKeyOpenTheMenu()
    {
        var (game, options, menu) = Menu();
        for (var i = 0; i < 4; i++)
        {
            game.Press(GameKey.Developer);
            game.Frames(20);
        }
        Assert.False(menu.ActiveSelf);
        game.Press(GameKey.Developer);
        Assert.True(options.IsOpen);
        Assert.True(menu.ActiveSelf);
    }

    /// <summary>
    /// The step depends on the current amount and on the direction. Adding uses 10 below 100, 100
    /// from 100 up to 999, and 1000 from there. Removing still uses the smaller step on the
    /// boundary itself: 100 goes to 90 but 101 goes to 1, and 1000 goes to 900 but 1001 goes to 1.
    /// There is no floor, so 0 goes to -10.
    /// </summary>
    [Theory]
    [InlineData(100, true, 200)]
    [InlineData(100, false, 90)]
    [InlineData(90, true, 100)]
    [InlineData(10, false, 0)]
    [InlineData(0, false, -10)] // only the label shows it
    [InlineData(999, true, 1099)]
    [InlineData(1000, true, 2000)]
    [InlineData(101, false, 1)]
    [InlineData(1000, false, 900)]
    [InlineData(1001, false, 1)]
    public void TheAmountStepsByTensHundredsAndThousands(int from, bool add, int to)
    {
        var (_, options, _) = Menu();
        // Setting the field directly does not redraw the label, so the text checked below can only
        // come from the step itself.
        options._currentResourcesCount = from;
        if (add) options.AddResourceCount();
        else options.RemoveResourceCount();
        Assert.Equal(to, options.ResourcesCount);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), options._addedResourcesCountText!.Text);
    }

    /// <summary>
    /// The amount starts at 100, and the label has it after the single frame run in Menu(), before
    /// any step is taken.
    /// </summary>
    [Fact]
    public void TheAmountShowsOnTheFirstFrame()
    {
        var (_, options, _) = Menu();
        Assert.Equal("100", options._addedResourcesCountText!.Text);
    }
}

/// <summary>The developer menu as the world builds it: its grants, its panels, its keys, and the wipe that asks first and deletes nothing.</summary>
public sealed class DevelopMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder. It is
    /// disposed after the test body, when the session that wrote into it has already been closed.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Paths are relative to the menu's root object, so callers give only what lies below it, such
    /// as "DevelopMenu/DebugCoin".
    /// </summary>
    private static Button ButtonAt(Scene scene, string path) =>
        scene.FindByPath(DevelopOptionsBuilder.RootName + "/" + path)!.GetComponent<Button>()!;

    /// <summary>
    /// Opens the menu as a player would, with five live taps on the hidden spot, five steps apart.
    /// Call it only while the menu is closed, since five more quick taps close it again.
    /// </summary>
    private static void Open(ArenaFixture game)
    {
        var spot = ButtonAt(game.Engine.Scene, DevelopOptionsBuilder.TapSpotName);
        for (var i = 0; i < 5; i++)
        {
            game.Session.LiveInput.Tap(spot);
            game.Steps(5);
        }
    }

    private static DevMenu Options(Scene scene) => scene.FindFirst<DevMenu>(includeInactive: true)!;

    /// <summary>
    /// The keys are written out as stored, not taken from Keys, so a changed key name fails its row
    /// instead of passing unnoticed.
    /// </summary>
    [Theory]
    [InlineData("DebugCoin", "wallet_coin")]
    [InlineData("DebugChicken", "wallet_chicken")]
    [InlineData("DebugDuck", "wallet_duck")]
    [InlineData("DebugSheep", "wallet_sheep")]
    [InlineData("DebugPig", "wallet_pig")]
    [InlineData("DebugCow", "wallet_cow")]
    public void EachDebugButtonGrantsTenOfItsKind(string button, string key)
    {
        // The balance starts at 3 so that a grant can be told from an overwrite: adding ten gives
        // 13, while setting ten would give 10.
        using var game = new ArenaFixture(0, s => s.SetInt(key, 3));
        game.Steps(2);
        Open(game);
        Assert.True(Options(game.Engine.Scene).IsOpen);
        game.Session.LiveInput.Tap(ButtonAt(game.Engine.Scene, "DevelopMenu/" + button));
        game.Steps(1);
        Assert.Equal(13, Saves.Get.GetInt(key));
    }

    [Fact]
    public void TheSwitchesShowAndHideTheFrameRateAndAdsPanels()
    {
        using var game = new ArenaFixture(0);
        game.Steps(2);
        Open(game);
        var options = Options(game.Engine.Scene);
        var fps = ButtonAt(game.Engine.Scene, "DevelopMenu/FPSToggle");
        game.Session.LiveInput.Tap(fps);
        // The frame-rate text needs some frames before it holds a reading, hence 40 steps here
        // where the ads panel below needs one.
        game.Steps(40);
        Assert.True(options._FPSMenu!.ActiveInHierarchy);
        Assert.Equal("FPS: ON", fps.Text);
        Assert.EndsWith("ms", options._fpsText!.Text);
        game.Session.LiveInput.Tap(ButtonAt(game.Engine.Scene, "DevelopMenu/AdsToggle"));
        game.Steps(1);
        Assert.True(options._AdsMenu!.ActiveInHierarchy);
        game.Session.LiveInput.Tap(fps);
        game.Session.LiveInput.Tap(ButtonAt(game.Engine.Scene, "DevelopMenu/AdsToggle"));
        game.Steps(2);
        Assert.False(options._FPSMenu.ActiveInHierarchy);
        Assert.False(options._AdsMenu.ActiveInHierarchy);
        Assert.Equal("FPS: OFF", fps.Text);
    }

    [Fact]
    public void TheKeysOpenTheMenuOntoItsFirstButtonAndEscapeClosesIt()
    {
        using var game = new ArenaFixture(0);
        game.Steps(2);
        for (var i = 0; i < 5; i++)
        {
            game.Session.LiveInput.Press(GameKey.Developer);
            game.Steps(3);
        }
        var options = Options(game.Engine.Scene);
        Assert.True(options.IsOpen);
        var focus = UiFocus.Of(game.Engine.Scene);
        // Opening by key must also put the focus on the coin button, because the Enter press below
        // acts on whatever is focused. The grant of 10 on an empty wallet proves it reached that
        // button.
        Assert.Same(ButtonAt(game.Engine.Scene, "DevelopMenu/DebugCoin"), focus.Shown);
        game.Session.LiveInput.Press(GameKey.Enter);
        game.Steps(1);
        Assert.Equal(10, Saves.Get.GetInt(Keys.WalletCoin));
        game.Session.LiveInput.Press(GameKey.Escape);
        game.Steps(1);
        Assert.False(options.IsOpen);
    }

    /// <summary>
    /// The spot stays a working button that Open can tap; it is only transparent, without text and
    /// skipped by keyboard focus.
    /// </summary>
    [Fact]
    public void TheHiddenSpotIsNeverSeenNorFocused()
    {
        using var game = new ArenaFixture(0);
        game.Steps(2);
        var spot = ButtonAt(game.Engine.Scene, DevelopOptionsBuilder.TapSpotName);
        Assert.Equal(Rgba.Clear, spot.Color);
        Assert.Equal("", spot.Text);
        Assert.False(spot.Focusable);
    }

    /// <summary>
    /// Opens a session whose store lies in the test's own folder, so the test can find the
    /// set-aside copy by path afterwards.
    /// </summary>
    private GameSession OnDisk() => GameSession.Open(new SessionOptions { DataDir = _folder.Root, Wiring = WiringMode.Throw, Tuning = TestTuning.Value, SimulatedClockStart = HeadlessGame.ClockStart });

    [Fact]
    public void AWipeAsksFirstThenSetsTheWholeStoreAsideAndStartsANewGame()
    {
        using (var session = OnDisk())
        {
            // Saves and Switches are static, so this session's services are entered before their
            // first use and stay entered until the block ends.
            using var current = session.Services.Enter();
            session.Engine.Start();
            Saves.Get.AddInt(Keys.WalletCoin, 500);
            Saves.Get.AddInt(Keys.SnakeLevel, 6);
            // Music is stored as off because its default is on; after the wipe, reading it as on
            // shows that the stored value is gone.
            Saves.Get.AddInt(LiteralKeys.Music, 0);
            var options = Options(session.Engine.Scene);
            var question = options._clearConfirmation!;

            options.AskClearSaves();
            Assert.True(question.ActiveSelf);
            options.CancelClearSaves();
            Assert.False(question.ActiveSelf);
            // Two steps give a reload time to happen, so the load count of 1 below means that
            // cancelling started none.
            session.Engine.Step(2);
            Assert.Equal(500, Saves.Get.GetInt(Keys.WalletCoin)); // a no changes nothing
            Assert.Equal(1, session.Engine.LoadCount);

            // Taken before the wipe because the wipe reloads the scene. SetAsideTo is read later
            // from this same object, not from its successor in the new scene.
            var changer = options._prefsChanger!;
            options.AskClearSaves();
            var lines = new List<string>();
            // The listener has to be in place before ClearSaves, or the line it logs would be
            // missed.
            using var log = Log.Listen(lines.Add);
            options.ClearSaves();
            session.Engine.Step(1);
            Assert.Equal(2, session.Engine.LoadCount);
            Assert.Contains(lines, l => l.Contains("Saves Cleared", StringComparison.Ordinal));
            Assert.False(Saves.Get.HasKey(Keys.WalletCoin));
            Assert.False(Saves.Get.HasKey(Keys.SnakeLevel));
            Assert.True(Switches.IsOn(LiteralKeys.Music)); // the switches too are back at their defaults

            var aside = changer.SetAsideTo;
            Assert.NotNull(aside);
            // The set-aside folder is opened as a store of its own: 500 coins, level 6 and music 0
            // must all still be there, so the wipe moved the data and did not delete it.
            using var old = SqliteKeyValueStore.Open(Path.Combine(aside!, GameSession.StoreFileName)).Store;
            Assert.True(old.TryGetInt(Keys.WalletCoin, out var coins) && coins == 500);
            Assert.True(old.TryGetInt(Keys.SnakeLevel, out var level) && level == 6);
            Assert.True(old.TryGetInt(LiteralKeys.Music, out var music) && music == 0);
        }
        // Checked once the session is closed. Exactly one folder means that neither the cancelled
        // question nor the shutdown set anything aside.
        Assert.Single(Directory.GetDirectories(_folder.Root, GameSession.StoreFileName + ".reset-*"));
    }
}
