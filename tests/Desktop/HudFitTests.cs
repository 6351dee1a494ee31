/*
 * Plays the game in a real window with recorded input, stops at a chosen frame, and checks that
 * the HUD fits the window, that its pieces do not overlap, and that text is large enough to read.
 * A test builds a session and a host, hooks FrameDrawn before calling Run, and asserts on what the
 * hook stored once Run has returned 0. Elements turns the collected widgets into the pieces a
 * player sees, and AssertInsideAndApart compares them with the window and with one another. The
 * window tests are marked with the attribute declared here, which skips them where no display
 * exists; the last theory checks plain size arithmetic and needs no window.
 */
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Support;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using Talvorin.World;
using Raylib = Raylib_cs.Raylib;

namespace Talvorin.Tests.Desktop;

/// <summary>A theory that opens a real window: skipped where there is no display to open it on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // xUnit skips a test whose Skip is not null and shows the text as the reason, so leaving
        // it unset is what lets the theory run.
        if (!DisplayCheck.HasDisplay()) Skip = "needs an X display (DISPLAY; a Wayland session alone cannot open the window): run the tests under xvfb-run";
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the window tests
/// need because raylib keeps a single window per process.
/// </summary>
[Collection(ProcessWideState.Name)]
public class HudFitTests
{
    /// <summary>
    /// Serves both as the length of the run and as the frame to sample. A sample frame beyond the
    /// run's length would never come, and the elements would stay null.
    /// </summary>
    private const int Frames = 40;

    /// <summary>
    /// Owner is null for the host's message box, which has no scene object; it is then nobody's
    /// relative and gets compared with every other piece.
    /// </summary>
    private readonly record struct Element(string Name, GameObject? Owner, ScreenRect Rect);

    /// <summary>
    /// What the player sees as separate pieces of the HUD: the outermost visible widgets, and any widget that
    /// reaches outside the one it belongs to (a link hanging under a button); plus the host's message box.
    /// </summary>
    private static List<Element> Elements(SceneCollector collected, ScreenRect message)
    {
        var rects = new Dictionary<GameObject, ScreenRect>();
        foreach (var item in collected.Widgets.AsSpan())
        {
            // A clear button without a caption (the developer menu's hidden tap spot) draws nothing to see.
            if (item.Widget is Button { Color.A: 0, Text: "" }) continue;
            // Hidden widgets are collected too, so visibility is tested here. TryAdd keeps the
            // first rectangle when one object carries several visible widgets.
            if (item.Widget.Visible && item.Rect.Width > 0 && item.Rect.Height > 0) rects.TryAdd(item.Widget.GameObject, item.Rect);
        }
        var elements = new List<Element>();
        foreach (var (obj, rect) in rects)
        {
            ScreenRect? owner = null;
            // Climbs to the nearest ancestor that has a rectangle, passing over parents without a
            // widget and those left out above.
            for (var p = obj.Transform.Parent; p != null && owner == null; p = p.Parent)
            {
                if (rects.TryGetValue(p.GameObject, out var r)) owner = r;
            }
            // A widget within its owner counts as part of it and is dropped. One that sticks out
            // is listed by itself: a link from y 142 to 160 under a button ending at y 140 fails
            // the test and becomes its own element.
            if (owner is not { } o || !Inside(rect, o, 0.5f)) elements.Add(new Element(Scene.PathOf(obj), obj, rect));
        }
        // A width of zero means no message is on screen, so nothing is added for it.
        if (message.Width > 0) elements.Add(new Element("message", null, message));
        return elements;
    }

    /// <summary>
    /// The slack is how many pixels the inner rectangle may stick out on each side, to absorb
    /// rounding: with 0.5, an X of -0.4 still counts as inside a window starting at 0.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;

    /// <summary>
    /// Starts from the parent, so an object is not its own ancestor, and a null on either side
    /// gives false.
    /// </summary>
    private static bool IsAncestor(GameObject? ancestor, GameObject? of)
    {
        if (ancestor == null || of == null) return false;
        for (var p = of.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject == ancestor) return true;
        }
        return false;
    }

    /// <summary>
    /// Puts the HUD at its fullest, with the settings menu unfolded and a long message showing, and
    /// checks the layout in a wide, a small and a tall window.
    /// </summary>
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    public void TheHudFitsTheWindowWithNothingOverlapping(int width, int height)
    {
        using var folder = new TempFolder();
        // The settings menu opened at the first step: every button is out by the last frame.
        var replay = new ReplayInput(InputRecording.Parse("click SettingsMenu/SettingsButton\nsteps 60 0 0\n", "open-settings"));
        // Seed, clock start and input are fixed so that runs can be compared. Declared after the
        // folder, the session is disposed before the folder is.
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value, Input = replay });
        var host = ScreenshotRun.Host(session, folder, width, height, Frames, "Your saved progress could not be read and was set aside. A new game has started.");
        List<Element>? elements = null;
        host.FrameDrawn += h =>
        {
            // The rectangles are copied into a list while the frame is current, since the
            // assertions run after the host has finished.
            if (h.FramesRendered == Frames) elements = Elements(h.Collected!, h.MessageRect);
        };

        Assert.Equal(0, host.Run());

        // Reads the saved screenshot back to confirm the picture really has the requested size;
        // otherwise the rectangles would be judged against the wrong window.
        using (var image = new PngSize(ScreenshotRun.PathIn(folder, width, height))) Assert.Equal((width, height), (image.Width, image.Height));
        Assert.NotNull(elements);
        var names = elements.Select(e => e.Name).ToList();
        // Guards against an empty pass: with no elements, the overlap check would succeed.
        // PrivacyLink can appear under its own name because Elements lists a child that reaches
        // outside its button.
        foreach (var expected in new[] { "SettingsMenu/SettingsButton", "SettingsMenu/VibroOnButton", "SettingsMenu/SoundOnButton", "SettingsMenu/MusicOnButton", "SettingsMenu/RetryButton", "SettingsMenu/RetryButton/PrivacyLink", "Locations/Location0 Farm/AvatarSwitch", "WalletHud/CoinPanel", "PlayerSnake/SlotsPoolUI/CountText", "message" })
        {
            Assert.True(names.Contains(expected), $"{expected} is not among {string.Join(", ", names)}");
        }
        AssertInsideAndApart(elements, width, height);
    }

    private static void AssertInsideAndApart(List<Element> elements, int width, int height)
    {
        var window = new ScreenRect(0, 0, width, height);
        foreach (var e in elements) Assert.True(Inside(e.Rect, window, 0.5f), $"{e.Name} at {e.Rect} is not inside the {width}x{height} window");
        for (var i = 0; i < elements.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares an element with itself;
            // ten elements make 45 pairs.
            for (var j = i + 1; j < elements.Count; j++)
            {
                var (a, b) = (elements[i], elements[j]);
                // A child listed separately may still touch the button it hangs from, so relatives
                // are exempt from the overlap rule.
                if (IsAncestor(a.Owner, b.Owner) || IsAncestor(b.Owner, a.Owner)) continue;
                Assert.False(a.Rect.Overlaps(b.Rect), $"{a.Name} at {a.Rect} overlaps {b.Name} at {b.Rect} in a {width}x{height} window");
            }
        }
    }

    /// <summary>A new player who has not steered yet is told how to, above the avatar button and the first step's line.</summary>
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    public void TheSteeringHintOfANewGameStandsClearOfTheRestOfTheHud(int width, int height)
    {
        const int frames = 330; // five and a half seconds at 60 a second: the hint shows after four
        using var folder = new TempFolder();
        // The settings menu out, as in the test above: folded away, its buttons lie under one another.
        var replay = new ReplayInput(InputRecording.Parse("click SettingsMenu/SettingsButton\nsteps 300 0 0\n", "hands-off"));
        // Uses the WithTutorial tuning, unlike the other tests of this class, because the names
        // expected below belong to the tutorial's instruction panel.
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.WithTutorial, Input = replay });
        var host = ScreenshotRun.Host(session, folder, width, height, frames);
        List<Element>? elements = null;
        host.FrameDrawn += h =>
        {
            // This is the local frames, 330, not the class constant Frames, 40; sampling at 40
            // would come before the hint shows.
            if (h.FramesRendered == frames) elements = Elements(h.Collected!, h.MessageRect);
        };

        Assert.Equal(0, host.Run());

        Assert.NotNull(elements);
        var names = elements.Select(e => e.Name).ToList();
        foreach (var expected in new[] { "Locations/Location0 Farm/Economy/Tutorial/InstructionPanel/Sign8", "Locations/Location0 Farm/Economy/Tutorial/InstructionPanel/Line", "Locations/Location0 Farm/AvatarSwitch" })
        {
            Assert.True(names.Contains(expected), $"{expected} is not among {string.Join(", ", names)}");
        }
        AssertInsideAndApart(elements, width, height);
    }

    /// <summary>Scenes a player reads at a glance: the farm with the settings menu out, the arena row with a pad to buy, an arena, and the welcome-back window.</summary>
    private static (IKeyValueStore Store, string Recording, int Frames) ReadingScene(string scene)
    {
        var store = new InMemoryKeyValueStore();
        switch (scene)
        {
            case "farm":
                return (store, "click SettingsMenu/SettingsButton\nsteps 60 0 0\n", Frames);
            case "stock":
                // Seven counters at 3 and a six-digit coin total give the HUD more and wider text
                // to fit than the "farm" scene, whose store is empty.
                foreach (var key in new[] { Keys.WalletChicken, Keys.WalletDuck, Keys.WalletSheep, Keys.WalletPig, Keys.WalletCow, Keys.WalletFlower1, Keys.WalletFlower2 }) store.SetInt(key, 3);
                store.SetInt(Keys.WalletCoin, 987654);
                return (store, "click SettingsMenu/SettingsButton\nsteps 60 0 0\n", Frames);
            case "arena row":
                store.SetInt(Keys.SnakeLevel, 3);
                store.SetInt(Keys.WalletCoin, 60);
                store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
                // The three stretches add up to 185 + 100 + 60 = 345 steps, so this scene asks for
                // 420 frames instead of the usual 40.
                return (store, "steps 185 0 1\nsteps 100 -1 0\nsteps 60 0 0\n", 420);
            case "arena":
                store.SetInt(Keys.CurrentLocationNumber, 1);
                return (store, "steps 60 0 0\n", Frames);
            // Takes every name not matched above, so a new scene needs its own case before this
            // one.
            default: // back after a quit
                store.SetString(Keys.OfflineRewardWindow, "1");
                // Sets the last session of indices 0 to 5 ten minutes before the simulated clock's
                // start, which makes the absence the same on every run.
                for (var k = 0; k < 6; k++) store.SetString(Keys.With(Keys.LastSession, k), Talvorin.Guidance.SessionTimes.Format(HeadlessGame.ClockStart.AddMinutes(-10)));
                store.SetInt(Keys.With(Keys.FarmSold, 0), 2);
                store.SetInt(Keys.With(Keys.ArenaSold, 0), 2);
                return (store, "steps 60 0 0\n", Frames);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not intersect: one
    /// ending at x 100 and one starting at x 100 pass.
    /// </summary>
    private static bool Intersect(ScreenRect a, ScreenRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [DisplayTheory]
    [InlineData("farm")]
    [InlineData("stock")]
    [InlineData("arena row")]
    [InlineData("arena")]
    [InlineData("back after a quit")]
    public void EveryTextReadsAtEveryWindowSizeAndNoWorldLabelSitsUnderTheHud(string scene)
    {
        foreach (var (width, height) in new[] { (1280, 720), (800, 600), (540, 960) })
        {
            // Folder, store, replay and session are made anew for each window size, so progress
            // from one run cannot leak into the next; the disposables are released at the end of
            // each turn.
            using var folder = new TempFolder();
            var (store, recording, frames) = ReadingScene(scene);
            var replay = new ReplayInput(InputRecording.Parse(recording, scene));
            using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value, Input = replay });
            var host = ScreenshotRun.Host(session, folder, width, height, frames);
            var hudTexts = new List<(string Text, float Pixels)>();
            var hudRects = new List<(string Name, ScreenRect Rect)>();
            var worldTexts = new List<WorldLabelLayout.DrawnText>();
            List<Element>? elements = null;
            host.FrameDrawn += h =>
            {
                if (h.FramesRendered != frames) return;
                elements = Elements(h.Collected!, h.MessageRect);
                foreach (var item in h.Collected!.Widgets.AsSpan())
                {
                    // Collects what can cover a world label, by the HudDraws rule rather than the
                    // one in Elements. Widgets without text add just their rectangle; labels and
                    // captioned buttons also add a text height.
                    if (!WorldLabelLayout.HudDraws(item.Widget) || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
                    hudRects.Add((Scene.PathOf(item.Widget.GameObject), item.Rect));
                    switch (item.Widget)
                    {
                        case Label l:
                            // The height on screen is the font size times the layout's scale, so a
                            // 20 unit font at scale 0.75 is 15 pixels high.
                            hudTexts.Add((l.Text, l.FontSize * item.TextScale));
                            break;
                        case Button { Text.Length: > 0 } b:
                            hudTexts.Add((b.Text, b.FontSize * item.TextScale));
                            break;
                    }
                }
                worldTexts.AddRange(h.Renderer!.DrawnTexts.AsSpan().ToArray());
            };
            Assert.Equal(0, host.Run());

            // Both sides must reach 1280x720 for the 14 pixel minimum. The 540x960 window is tall
            // enough but too narrow, so it gets 12.
            var least = width >= 1280 && height >= 720 ? 14f : 12f;
            var where = $"{scene} in a {width}x{height} window";
            Assert.NotNull(elements);
            // With the settings menu shut its buttons wait stacked behind the settings button; they are checked with it open.
            var menuOpen = recording.StartsWith("click SettingsMenu/SettingsButton", StringComparison.Ordinal);
            // With the menu shut the bound is 0 and the pair check does not run; "farm" and
            // "stock" are the scenes that open it.
            for (var i = 0; i < (menuOpen ? elements.Count : 0); i++)
            {
                for (var j = i + 1; j < elements.Count; j++)
                {
                    var (a, b) = (elements[i], elements[j]);
                    if (IsAncestor(a.Owner, b.Owner) || IsAncestor(b.Owner, a.Owner)) continue;
                    Assert.False(a.Rect.Overlaps(b.Rect), $"{a.Name} at {a.Rect} overlaps {b.Name} at {b.Rect}, {where}");
                }
            }
            Assert.NotEmpty(hudTexts);
            foreach (var (text, pixels) in hudTexts) Assert.True(pixels >= least - 0.01f, $"the HUD's \"{text}\" is {pixels:0.0} px high, under {least} px, {where}");
            // Shows that the recorded walk ended where the arena row's labels are in view; without
            // it, the loop below could pass with no world text at all.
            if (scene == "arena row") Assert.Contains(worldTexts, t => t.Text == "Caveman");
            foreach (var t in worldTexts)
            {
                Assert.True(t.Pixels >= least - 0.01f, $"the world's \"{t.Text}\" is {t.Pixels:0.0} px high, under {least} px, {where}");
                Assert.True(Inside(t.Rect, new ScreenRect(0, 0, width, height), 0.5f), $"the world's \"{t.Text}\" at {t.Rect} is cut by the edge of the window, {where}");
                foreach (var (name, rect) in hudRects) Assert.False(Intersect(t.Rect, rect), $"the world's \"{t.Text}\" at {t.Rect} lies under {name} at {rect}, {where}");
            }
        }
    }

    /// <summary>
    /// LoadImage returns memory that the garbage collector does not manage, so the wrapper must be
    /// disposed to unload it.
    /// </summary>
    private sealed class PngSize : IDisposable
    {
        private readonly Raylib_cs.Image _image;

        public PngSize(string path) => _image = Raylib.LoadImage(path);

        public int Width => _image.Width;

        public int Height => _image.Height;

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    /// <summary>
    /// Nine tenths of 1024x768 is 921.6 by 691.2, so the width decides: a factor of 0.72 gives
    /// 921.6 by 518.4, expected as 921 by 518. A monitor size of 0 leaves the request unchanged. In
    /// the last row the shape alone would give 360 by 202.5, so there the limits win over the
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, 1152, 648)]
    [InlineData(1280, 720, 1024, 768, 921, 518)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 400, 300, 400, 270)] // never below the smallest window, never above the screen
    public void TheWindowOpensAtMostNineTenthsOfTheScreenKeepingItsShape(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Fit(width, height, monitorWidth, monitorHeight));
    }
}
