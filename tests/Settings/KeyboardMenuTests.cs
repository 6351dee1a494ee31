/*
 * Drives the settings menu, the options panel and the welcome-back window by keyboard and checks
 * the focus, the switches and the stored values. Play runs a text recording through a whole
 * GameSession, while most other tests press single keys on a SettingsFixture or store values
 * directly. Focus moves are relative, so the count and order of key presses follow the layout of
 * the buttons. Saves.Get and PlayerOptions are static and answer for the game or session that is
 * current, so one must be set up before they are read.
 */
using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Settings;
using Talvorin.Tests.Arenas;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Support;
using Talvorin.World;

namespace Talvorin.Tests.Settings;

/// <summary>Every menu and window played by keys alone, as a recording of keys plays it.</summary>
public class KeyboardMenuTests
{
    /// <summary>A player back from a quit a minute ago, so the welcome-back window shows half a second after the load.</summary>
    private static InMemoryKeyValueStore BackFromAQuit()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        store.SetString(Keys.OfflineRewardWindow, "1");
        // Counted back from the same instant Play gives the session as its clock start, so the
        // time away is 60 seconds whatever the real time is.
        var then = SessionTimes.Format(ArenaFixture.Start.AddSeconds(-60));
        for (var k = 0; k < StoredRanges.LocationCount; k++) store.SetString(Keys.With(Keys.LastSession, k), then);
        return store;
    }

    /// <summary>
    /// The first 40 steps outlast the half second before the window shows, and the steps after each
    /// key let frames run before the next one. The recording passes over the shake and sound
    /// switches and presses Enter on the music switch alone.
    /// </summary>
    private const string KeysOnly = """
        steps 40 0 0
        # the welcome-back window shows, with the focus on its OK
        key Enter
        steps 5 0 0
        key Settings
        steps 20 0 0
        # from the gear down the column: screen shake, sound, music
        key Down
        steps 2 0 0
        key Down
        steps 2 0 0
        key Down
        steps 2 0 0
        key Enter
        steps 2 0 0
        key Escape
        steps 20 0 0
        """;

    /// <summary>
    /// Each call starts from a fresh store with the same seed and clock, so two runs of one
    /// recording can be compared. The session comes back open, and the caller has to dispose it.
    /// </summary>
    private static (GameSession Session, InMemoryKeyValueStore Store) Play(string recording)
    {
        var store = BackFromAQuit();
        var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw, Seed = 3, Store = store, SimulatedClockStart = ArenaFixture.Start, Tuning = TestTuning.Value,
            Input = new ReplayInput(InputRecording.Parse(recording, "keys")),
        });
        // The recording is parsed twice, once as the session's key input and once to drive the
        // frames, so the two readers share no position.
        RecordedFrameTimes.RunHeadless(session.Engine, InputRecording.Parse(recording, "keys"), null, () => false);
        return (session, store);
    }

    [Fact]
    public void ARecordingOfKeysAloneClosesTheTimeAwayWindowAndOpensSettingsToTurnTheMusicOff()
    {
        var (session, store) = Play(KeysOnly);
        using (session)
        {
            // Switches takes no session as an argument, so this session's services have to be
            // current before it is asked.
            using var current = session.Services.Enter();
            Assert.False(session.World!.RewardPanel._offlineRewardParent!.ActiveSelf, "Enter closed the welcome-back window");
            Assert.True(store.TryGetInt(LiteralKeys.Music, out var music) && music == 0, "Enter on the music switch turned it off");
            // The focus passed over these two switches, and they must still be on.
            Assert.True(Switches.IsOn(LiteralKeys.Sound));
            Assert.True(Switches.IsOn(LiteralKeys.Vibro));
            Assert.False(session.World.Farm.Feedback.SettingsButton.IsOpen, "Escape closed the settings menu");
            Assert.True(session.Engine.Scene.FindByPath("SettingsMenu/MusicOffButton")!.ActiveSelf);
            Assert.Null(UiFocus.Of(session.Engine.Scene).Shown);
            var summary = session.Summary();
            // A second run from the same start must end in an equal summary, which shows that a
            // recording replays the same way.
            var (again, _) = Play(KeysOnly);
            using (again) Assert.Equal(summary, again.Summary());
        }
    }

    [Fact]
    public void EnterTurnsASwitchOffAndOnAgainThroughTheButtonThatLiesOverIt()
    {
        var game = new SettingsFixture();
        game.Game.Press(GameKey.Settings);
        // The extra 0.05 s, three frames, makes sure the slide is over before the focus is
        // checked.
        game.Seconds(SettingsButton.SlideSeconds + 0.05f);
        var focus = UiFocus.Of(game.Scene);
        Assert.Equal("SettingsButton", focus.Shown!.Name);
        // The first Down reaches the vibro switch in row 1, the second the sound switch in row 2.
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Down);
        Assert.Equal("SoundOnButton", focus.Shown!.Name);
        // Three presses store 0, 1 and 0. The second has to act through the off button that now
        // covers the on button, and the third shows that the pair can go round again.
        game.Game.Press(GameKey.Enter);
        Assert.Equal(0, Saves.Get.GetInt(LiteralKeys.Sound));
        game.Game.Press(GameKey.Enter);
        Assert.Equal(1, Saves.Get.GetInt(LiteralKeys.Sound));
        game.Game.Press(GameKey.Enter);
        Assert.Equal(0, Saves.Get.GetInt(LiteralKeys.Sound));
    }

    [Fact]
    public void WhileTheMenuIsOpenTheFocusKeepsToItAndEscapeOrTheSettingsKeyClosesIt()
    {
        var game = new SettingsFixture();
        var focus = UiFocus.Of(game.Scene);
        Assert.False(focus.TakesDirections);
        game.Game.Press(GameKey.Settings);
        game.Seconds(SettingsButton.SlideSeconds + 0.05f);
        Assert.True(focus.TakesDirections);
        // The link is five steps below the gear, so eight presses show that the focus stops at the
        // last item; had it wrapped round, it would be elsewhere.
        for (var i = 0; i < 8; i++) game.Game.Press(GameKey.Down);
        Assert.Equal("PrivacyLink", focus.Shown!.Name);
        // Up from the link passes retry and music and lands on sound.
        for (var i = 0; i < 3; i++) game.Game.Press(GameKey.Up);
        Assert.Equal("SoundOnButton", focus.Shown!.Name);
        // One Left already reaches the options button, and the other three must leave the focus
        // there.
        for (var i = 0; i < 4; i++) game.Game.Press(GameKey.Left);
        Assert.Equal("OptionsButton", focus.Shown!.Name);
        game.Game.Press(GameKey.Escape);
        // IsOpen turns false with the key press itself, before the buttons have slid back.
        Assert.False(game.Rig.SettingsButton.IsOpen);
        Assert.False(focus.TakesDirections);
        game.Seconds(SettingsButton.SlideSeconds + 0.05f);
        game.Game.Press(GameKey.Settings);
        Assert.True(game.Rig.SettingsButton.IsOpen);
        // Pressed with no wait, so the key must also close a menu that is still sliding open.
        game.Game.Press(GameKey.Settings);
        Assert.False(game.Rig.SettingsButton.IsOpen);
    }

    /// <summary>Opens the options panel from the keyboard and walks its rows top to bottom.</summary>
    private static void SetEveryOptionByKeys(SettingsFixture game)
    {
        // Expects a closed menu and a store without saved options, and leaves the panel closed
        // again.
        var focus = UiFocus.Of(game.Scene);
        game.Game.Press(GameKey.Settings);
        game.Seconds(SettingsButton.SlideSeconds + 0.05f);
        for (var i = 0; i < 2; i++) game.Game.Press(GameKey.Down); // to the sound switch
        game.Game.Press(GameKey.Left);
        Assert.Equal("OptionsButton", focus.Shown!.Name);
        game.Game.Press(GameKey.Enter);
        Assert.True(game.Object("OptionsPanel").ActiveSelf);
        Assert.False(game.Rig.SettingsButton.IsOpen, "the options fold the settings menu away");
        // The focus sits on a control inside the row, so the row is recognised by the name of the
        // control's parent.
        Assert.Equal("SoundVolume", focus.Shown!.GameObject.Transform.Parent!.Name);

        // Each press moves a value on from its default, so the results hold when nothing was saved
        // before: 10 points a press for a volume, 5 for the HUD scale, the next rate up from 60
        // for the frame cap, and a flip for the switches.
        game.Game.Press(GameKey.Left); // sound 90%
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Left);
        game.Game.Press(GameKey.Left); // music 80%
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Enter); // full screen on
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Enter); // vsync off
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Right); // frame cap 120
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Enter); // mute in the background
        game.Game.Press(GameKey.Down);
        game.Game.Press(GameKey.Right); // the HUD at 105%
        // Six Downs lead from the first row to the seventh, so ending here shows that no row was
        // skipped or added.
        Assert.Equal("UiScale", focus.Shown!.GameObject.Transform.Parent!.Name);
        game.Game.Press(GameKey.Escape);
        Assert.False(game.Object("OptionsPanel").ActiveSelf);
    }

    /// <summary>
    /// Used for both launches, as PlayerOptions reads from the store of the latest fixture. Volumes
    /// and scale are stored as whole percentages and read as fractions, 90 as 0.9, hence the
    /// comparison to three decimals.
    /// </summary>
    private static void AssertOptionsSet()
    {
        Assert.Equal(0.9f, PlayerOptions.SoundVolume, 3);
        Assert.Equal(0.8f, PlayerOptions.MusicVolume, 3);
        Assert.True(PlayerOptions.FullScreen);
        Assert.False(PlayerOptions.VSync);
        Assert.Equal(120, PlayerOptions.FrameRate);
        Assert.True(PlayerOptions.MuteInBackground);
        Assert.Equal(1.05f, PlayerOptions.UiScale, 3);
    }

    [Fact]
    public void EveryOptionIsSetByKeysAndKeptAcrossLaunches()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("progress.db");
        // The inner using closes the store before the file is opened again, so the second launch
        // reads what was written to disk.
        using (var store = SqliteKeyValueStore.Open(path).Store)
        {
            var game = new SettingsFixture(store: store);
            SetEveryOptionByKeys(game);
            AssertOptionsSet();
            Assert.Equal(120, FrameRateCap.TargetFrameRate);
        }

        using var reopened = SqliteKeyValueStore.Open(path).Store;
        var next = new SettingsFixture(store: reopened);
        AssertOptionsSet();
        // The cap is applied in a frame and not while the scene is built, so one has to run first.
        next.Frames(1);
        Assert.Equal(120, FrameRateCap.TargetFrameRate); // the next launch caps the frame rate as chosen
    }

    [Theory]
    [InlineData(Keys_SoundVolume, 250, 1f)]
    [InlineData(Keys_SoundVolume, -5, 0f)]
    [InlineData(Keys_UiScale, 400, 1.25f)]
    [InlineData(Keys_UiScale, 10, 0.75f)]
    public void AnOptionStoredOutOfRangeReadsAsItsNearestBoundAndIsLogged(string key, int stored, float read)
    {
        var lines = new List<string>();
        // Listening starts before the option is read, because the out-of-range line is logged by
        // then.
        using var log = Log.Listen(lines.Add);
        TestSession.Begin();
        Saves.Get.AddInt(key, stored);
        // Volumes are held to 0 to 100 percent and the scale to 75 to 125, so 250 reads as 1 and a
        // scale of 10 as 0.75.
        Assert.Equal(read, key == Keys_UiScale ? PlayerOptions.UiScale : PlayerOptions.SoundVolume, 3);
        Assert.Contains(lines, l => l.Contains($"\"{key}\"") && l.Contains("out of"));
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, and the test also compares its key with
    /// Keys_UiScale to choose which option to read.
    /// </summary>
    private const string Keys_SoundVolume = "sound_volume";
    private const string Keys_UiScale = "ui_scale";

    [Fact]
    public void AFrameCapStoredOutsideTheChoicesReadsAsTheNearestRateThereIs()
    {
        TestSession.Begin();
        Saves.Get.AddInt(Keys.FrameCap, 12);
        Assert.Equal(StoredRanges.MinFrameCap, PlayerOptions.FrameRate);
        // AddInt replaces the stored value and does not add to it: after 12, storing 0 reads as
        // uncapped. Zero is a choice of its own and is not raised to the minimum as 12 is.
        Saves.Get.AddInt(Keys.FrameCap, 0);
        Assert.Equal(FrameRateCap.Uncapped, PlayerOptions.FrameRate);
        Saves.Get.AddInt(Keys.FrameCap, 100000);
        Assert.Equal(StoredRanges.MaxFrameCap, PlayerOptions.FrameRate);
    }
}
