using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Persistence;
using Talvorin.World;
using Talvorin.World.Arenas;
using UiImage = Talvorin.Platform.Image;

namespace Talvorin.Tests.Desktop;

/// <summary>
/// Floating rewards in a real window: the coins of a crush and the "+n" of a weapon sale, read off the screen
/// every frame, keep a readable size and stay off the HUD at every window shape.
/// </summary>
[Collection(ProcessWideState.Name)]
public class FloatingLabelTests
{
    /// <summary>The band of line heights, in pixels, at each window size.</summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 1280, 720, 14f, 48f },
        { 800, 600, 12f, 33.1f },
        { 540, 960, 12f, 28.7f },
    };

    private sealed record Seen(long Frame, string Text, ScreenRect Rect, float Pixels, bool Moved, bool Whole);

    /// <summary>Every floating label of every frame, with the HUD panels of its frame it must keep off.</summary>
    private sealed class Watch
    {
        public readonly List<Seen> Labels = new();
        public readonly List<(ScreenRect Label, ScreenRect Panel, string Name)> OnHud = new();

        public void Frame(WindowHost host)
        {
            var panels = new List<(ScreenRect Rect, string Name)>();
            foreach (var item in host.Collected!.Widgets.AsSpan())
            {
                if (Draws(item)) panels.Add((item.Rect, Scene.PathOf(item.Widget.GameObject)));
            }
            foreach (var label in host.Renderer!.LastFloatingLabels)
            {
                var whole = label.Text.Color.A == 255 && label.Text.Transform.LocalScale.X >= 0.999f;
                Labels.Add(new Seen(host.FramesRendered, label.Text.Text, label.Rect, label.Pixels, label.Moved, whole));
                foreach (var (rect, name) in panels)
                {
                    if (label.Rect.Overlaps(rect)) OnHud.Add((label.Rect, rect, name));
                }
            }
        }

        /// <summary>A widget the player sees something of: a filled panel, an icon, a text or a button.</summary>
        private static bool Draws(in WidgetItem item)
        {
            if (!item.Widget.Visible || item.Rect.Width <= 0 || item.Rect.Height <= 0) return false;
            return item.Widget switch
            {
                UiImage image => image.Sprite != null || image.Color.A > 0,
                Label label => label.Text.Length > 0,
                _ => true,
            };
        }
    }

    private static Watch Play(InMemoryKeyValueStore store, int width, int height, int frames, Action<GameSession, long> onFrame)
    {
        using var folder = new TempFolder();
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        var host = ScreenshotRun.Host(session, folder, width, height, frames);
        var watch = new Watch();
        host.FrameDrawn += h =>
        {
            watch.Frame(h);
            onFrame(session, h.FramesRendered);
        };
        Assert.Equal(0, host.Run());
        return watch;
    }

    private static void AssertInView(Watch watch, float min, float max, string what)
    {
        Assert.True(watch.OnHud.Count == 0, $"{what}: {watch.OnHud.Count} times a label lay on the HUD, first at {watch.OnHud.FirstOrDefault()}");
        foreach (var label in watch.Labels)
        {
            Assert.True(label.Pixels <= max + 0.01f, $"{what}: \"{label.Text}\" drawn {label.Pixels:F1} px high, above {max}");
            if (label.Whole) Assert.True(label.Pixels >= min - 0.01f, $"{what}: \"{label.Text}\" drawn {label.Pixels:F1} px high, below {min}");
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void TheCoinsOfACrushKeepAReadableSizeAndStayOffTheHud(int width, int height, float min, float max)
    {
        const int era = 2;
        const int killAt = 20;
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.CurrentLocationNumber, era + 1);
        store.SetInt(Keys.With(Keys.ArenaSold, era), 2); // bought, or the game opens the farm instead
        store.SetInt(Keys.With(Keys.ArenaHumanCount, era), TestTuning.Value.Arenas[era].Crowd.MaximumCount);
        store.SetString(Keys.With(Keys.LastSession, era), Talvorin.Guidance.SessionTimes.Format(HeadlessGame.ClockStart));
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2); // the kill counter shows at the top

        // Archers crushed all over the view: beside the head, towards the camera, far ahead under the HUD's top row, off to the sides.
        var places = new List<Vector3>();
        foreach (var z in new[] { -8f, 12f, 28f })
        {
            foreach (var x in new[] { -16f, -6f, 0f, 6f, 16f }) places.Add(new Vector3(x, 0, z));
        }
        var watch = Play(store, width, height, killAt + 100, (session, frame) =>
        {
            if (frame != killAt) return;
            var head = session.World!.Farm.Head.Transform.Position;
            var humans = session.World.Arena!.Crowd._human;
            for (var i = 0; i < places.Count; i++)
            {
                humans[i].Transform.Position = head + places[i];
                humans[i].GetComponent<HumanDieAction>()!.Die();
            }
        });

        Assert.True(watch.Labels.Count(l => l.Text == "+3") > places.Count * 20, $"the crush's coins were seen only {watch.Labels.Count} times");
        AssertInView(watch, min, max, $"crush at {width}x{height}");
        if (width == 1280) Assert.Contains(watch.Labels, l => l.Moved); // some came up under the top row and were moved off it
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void TheWeaponStallsLabelsKeepAReadableSizeStayOffTheHudAndNeverPrintOverOneAnother(int width, int height, float min, float max)
    {
        var store = new InMemoryKeyValueStore();
        for (var kind = 0; kind < 3; kind++) store.SetInt(Keys.With(Keys.WeaponsCount, kind), 3);
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        var watch = Play(store, width, height, 240, (session, frame) =>
        {
            if (frame == 2) session.World!.Farm.Head.Transform.Position = WeaponBuilder.PortalPosition; // onto the stall's circle
        });

        var sold = watch.Labels.Where(l => l.Text is "+3" or "+6" or "+9").ToList();
        Assert.True(sold.Count > 30, $"the sale's labels were seen only {sold.Count} times");
        AssertInView(watch, min, max, $"stall at {width}x{height}");
        foreach (var frame in sold.GroupBy(l => l.Frame))
        {
            var labels = frame.ToList();
            for (var i = 0; i < labels.Count; i++)
            {
                for (var j = i + 1; j < labels.Count; j++)
                {
                    Assert.False(labels[i].Rect.Overlaps(labels[j].Rect), $"\"{labels[i].Text}\" at {labels[i].Rect} prints over \"{labels[j].Text}\" at {labels[j].Rect} in a {width}x{height} window");
                }
            }
        }
        Assert.Contains(sold.GroupBy(l => l.Frame), f => f.Count() == WeaponBuilder.CoinLabels); // all three up at once
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void TheMarketsLabelsKeepAReadableSizeAndStayOffTheHud(int width, int height, float min, float max)
    {
        const int catchUntil = 120;
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        var watch = Play(store, width, height, catchUntil + 160, (session, frame) =>
        {
            // Onto one free chicken after another, then into the market's circle.
            var farm = session.World!.Farm;
            if (frame < catchUntil && frame % 4 == 0 && farm.Tower.Slots.Count(s => s.CurrentItem != null) < 6)
            {
                var free = farm.AnimalFarms[0]._parent!.Children.Select(c => c.GetComponent<Talvorin.Farms.AnimalMover>()).FirstOrDefault(m => m is { CanMove: true });
                if (free != null) farm.Head.Transform.Position = MathUtil.Flat(free.Transform.Position);
            }
            if (frame == catchUntil) farm.Head.Transform.Position = new Vector3(TestTuning.Value.Economy.MarketPortal.X, 0, TestTuning.Value.Economy.MarketPortal.Y);
        });

        var sold = watch.Labels.Where(l => l.Text == "+1").ToList();
        Assert.True(sold.Count > 30, $"the sale's labels were seen only {sold.Count} times");
        AssertInView(watch, min, max, $"market at {width}x{height}");
    }

    /// <summary>
    /// A portal's price reads beside its name: the coins line stood so close under the title that the label layout
    /// gave the title the room and left the price out, until the carrier stepped in and the portal grew.
    /// </summary>
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    public void APortalsCoinPriceIsDrawnBesideItsTitleBeforeAnyoneStepsIn(int width, int height)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        var seen = new List<string>();
        var levelUp = TestTuning.Value.Economy.LevelUp;
        using var folder = new TempFolder();
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        var host = ScreenshotRun.Host(session, folder, width, height, 40);
        host.FrameDrawn += h =>
        {
            // The snake a few units short of the level-up portal: near enough to read it, not on it.
            if (h.FramesRendered == 2) session.World!.Farm.Head.Transform.Position = new Vector3(levelUp.X + 6f, 0, levelUp.Y + 14f);
            if (h.FramesRendered < 30) return;
            foreach (ref readonly var text in h.Renderer!.DrawnTexts.AsSpan()) seen.Add(text.Text);
        };
        Assert.Equal(0, host.Run());

        Assert.Contains("LEVEL 2", seen);
        var coins = TestTuning.Value.Prices.SnakeLevels[0].Coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(seen, t => t.StartsWith(coins, StringComparison.Ordinal));
    }
}
