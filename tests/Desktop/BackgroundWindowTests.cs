/*
 * Runs the game in a real window and scripts its loss of focus, then checks pausing, sound levels,
 * redraw rate and the stored window options. Each test fills a key-value store and passes it to
 * Run, which opens a session on it, plays the host loop to its frame limit and returns what the
 * frame callback noted. Focus is decided by counting how often the host asks for it, so no window
 * manager has to cooperate. The caller owns the returned session and must dispose it before the
 * store and the temporary folder go.
 */
using Raylib = Raylib_cs.Raylib;
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Support;
using Talvorin.World;

namespace Talvorin.Tests.Desktop;

/// <summary>A real window sent to the background, and the window options it keeps between launches.</summary>
[Collection(ProcessWideState.Name)]
public class BackgroundWindowTests
{
    // Counted in the host's turns of its loop: one a frame in front, ten a second in the background.
    private const int FocusLostAt = 20;
    /// <summary>
    /// Turns 21 to 40 count as background: twenty turns at ten a second, about two seconds.
    /// </summary>
    private const int FocusBackAt = 40;
    /// <summary>
    /// Passed on as the host's frame limit. The twenty turns in front and the few background
    /// redraws use up only part of it, so pictures remain for the return to the front, where the
    /// first test expects the step count to grow again.
    /// </summary>
    private const int Frames = 40;

    /// <summary>Where the pictures of the "Paused" window go, to be looked at.</summary>
    private static string PicturePath(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "talvorin-test-screens");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"paused-{width}x{height}.png");
    }

    /// <summary>
    /// What the background pictures showed. StepsAtLoss and Picture come from the first of them;
    /// Paused, StepsLater, Gains and Fps are overwritten each time and so hold the last one's
    /// values; KeptPicture is true if at least one used the kept picture.
    /// </summary>
    private sealed record Seen(bool Paused, long StepsAtLoss, long StepsLater, (float Effects, float Music) Gains, bool KeptPicture, int Fps, int DrawnInBackground, string Picture);

    /// <summary>
    /// The store must hold its options before this call, because the session is opened on it here.
    /// The optional eachFrame gets the host's count of rendered frames, in front and in the
    /// background alike, and may change the window while the loop runs.
    /// </summary>
    private static (Seen Seen, WindowHost Host, GameSession Session) Run(IKeyValueStore store, TempFolder folder, int width, int height, bool fit, Action<long>? eachFrame = null)
    {
        var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        var turns = 0;
        var host = new WindowHost(session.Engine, session.LiveInput, new HostOptions
        {
            DataFolder = folder.Root,
            Width = width,
            Height = height,
            FitToScreen = fit,
            Antialiasing = false,
            Sound = false,
            FrameLimit = Frames,
            FrameTimes = new FixedFrameTimes(FixedFrameTimes.Default),
            Focused = () =>
            {
                // Asking is what moves the script on: each call is one turn, so a second call per
                // turn in the host would halve both phases.
                turns++;
                return turns <= FocusLostAt || turns > FocusBackAt;
            },
        });
        var paused = false;
        // Minus one means no background picture has been seen yet; zero would not do, as it is a
        // possible step count.
        long atLoss = -1, later = 0;
        (float, float) gains = default;
        var kept = false;
        var fps = 0;
        var drawnInBackground = 0;
        var picture = "";
        host.FrameDrawn += h =>
        {
            // Runs before the background check, since the tests that use it look at early frames,
            // when the window is still in front.
            eachFrame?.Invoke(h.FramesRendered);
            if (!h.IsInBackground) return;
            drawnInBackground++;
            if (atLoss < 0)
            {
                atLoss = session.Engine.Time.FixedStepCount;
                picture = PicturePath(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); // the size it has, which may not be the one asked for
                Talvorin.Desktop.Overlays.Screenshots.Capture(picture);
            }
            paused = session.Engine.IsPaused;
            later = session.Engine.Time.FixedStepCount;
            gains = h.AudioGains;
            // Gathered with "or" because one kept picture among the background frames is enough; a
            // later frame cannot clear it.
            kept |= h.DrewKeptPicture;
            fps = h.AppliedFps;
        };
        // Blocks until the frame limit is reached. The captured locals have their final values
        // only afterwards, so the record is built after this call.
        Assert.Equal(0, host.Run());
        return (new Seen(paused, atLoss, later, gains, kept, fps, drawnInBackground, picture), host, session);
    }

    [DisplayFact]
    public void AWindowInTheBackgroundPausesUnderPausedIdlesAndComesBack()
    {
        using var folder = new TempFolder();
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.MusicVolume, 50);
        var (seen, host, session) = Run(store, folder, 800, 600, fit: false);
        using (session)
        {
            Assert.True(seen.Paused);
            Assert.Equal(seen.StepsAtLoss, seen.StepsLater); // the game stood still in the background
            Assert.True(session.Engine.Time.FixedStepCount > seen.StepsLater, "play went on once the window was back in front");
            // The stored volume of 50 is a percentage, hence 0.5, and the background share
            // multiplies it. The effects gain has no such cut and stays at 1.
            Assert.Equal(0.5f * WindowHost.BackgroundMusicShare, seen.Gains.Music, 3);
            Assert.Equal(1f, seen.Gains.Effects, 3);
            Assert.True(seen.KeptPicture, "the background frames show the kept picture instead of drawing the scene");
            Assert.InRange(seen.DrawnInBackground, 1, 4); // two seconds in the background: a redraw a second, not sixty
            Assert.Equal(WindowHost.BackgroundFps, seen.Fps);
            Assert.False(host.IsInBackground);
        }

        // The picture: the light "Paused" box in the middle of a dimmed view.
        var image = Raylib.LoadImage(seen.Picture);
        try
        {
            // Works out a point just inside the box's left edge, away from its lettering. The box
            // is 520 scaled units wide but at most nine tenths of the window: at that cap it is
            // 720 of 800 pixels and starts at x = 40. The row 300 is half the window's height.
            var s = WidgetLayout.ScreenScale(800, 600);
            var boxLeft = (800 - MathF.Min(520f * s, 800 * 0.9f)) * 0.5f;
            var box = Raylib.GetImageColor(image, (int)(boxLeft + 12 * s), 300);
            Assert.True(box.R > 235 && box.G > 235 && box.B > 235, $"the box is light: {box.R},{box.G},{box.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void MutedInTheBackgroundTheSoundAndMusicGoSilent()
    {
        using var folder = new TempFolder();
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.MuteInBackground, 1);
        var (seen, _, session) = Run(store, folder, 640, 480, fit: false);
        using (session) Assert.Equal((0f, 0f), seen.Gains);
    }

    [DisplayFact]
    public void TheWindowOpensAtTheSizeTheLastLaunchLeftItAndRemembersANewOne()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("progress.db");
        using (var store = SqliteKeyValueStore.Open(path).Store)
        {
            store.SetInt(Keys.WindowWidth, 800);
            store.SetInt(Keys.WindowHeight, 600);
            var opened = (0, 0);
            // The 1280 by 720 asked for here must lose to the stored 800 by 600. The size is read
            // at frame 1, before frame 2 resizes the window.
            var (_, _, session) = Run(store, folder, 1280, 720, fit: true, frame =>
            {
                if (frame == 1) opened = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (frame == 2) Raylib.SetWindowSize(900, 640);
            });
            // The session uses the store, so it goes first, while the database is still open.
            session.Dispose();
            Assert.Equal((800, 600), opened);
        }

        // Opened afresh from the file, so the sizes found are those that were really written to
        // disk, not values held in memory.
        using var reopened = SqliteKeyValueStore.Open(path).Store;
        Assert.True(reopened.TryGetInt(Keys.WindowWidth, out var w) && w == 900);
        Assert.True(reopened.TryGetInt(Keys.WindowHeight, out var h) && h == 640);
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void ThePausedSignFitsEveryWindowShape(int width, int height)
    {
        using var folder = new TempFolder();
        var (seen, _, session) = Run(new InMemoryKeyValueStore(), folder, width, height, fit: false);
        using (session) Assert.True(seen.Paused && File.Exists(seen.Picture));
    }

    [DisplayFact]
    public void FullScreenStoredByTheLastLaunchComesBackAndTheOptionLeavesIt()
    {
        using var folder = new TempFolder();
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.FullScreen, 1);
        var states = new List<bool>();
        var (_, _, session) = Run(store, folder, 800, 600, fit: false, frame =>
        {
            // The checks at frames 3 and 8 stand on either side of the change at frame 4, which
            // gives the window some frames to follow. All three come before focus is lost after
            // turn 20.
            if (frame == 3) states.Add(Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
            if (frame == 4) Saves.Get.AddInt(Keys.FullScreen, 0); // the option turned off in the options panel
            if (frame == 8) states.Add(Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
        });
        session.Dispose();
        Assert.Equal([true, false], states);
    }
}
