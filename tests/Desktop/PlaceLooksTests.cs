using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Support;
using Talvorin.World;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Talvorin.Tests.Desktop;

/// <summary>
/// The game in a real window, as a player first sees each place: the farm by a pen, an arena, the homestead with
/// the farmer, each at a landscape, a square-ish and a portrait size. Each screenshot is checked for the colours
/// of what must be in it, where the frame drew it: the ground around the avatar, the avatar itself, a pen's
/// fence, the humans of an arena, the coin counter's gold and the HUD's buttons. The places are found from what
/// the renderer drew, and the colours from the models' own materials, so a model moved or repainted keeps the
/// test meaningful, while a black frame, a missing HUD, the wrong place or a missing model fails it.
/// </summary>
[Collection(ProcessWideState.Name)]
public class PlaceLooksTests
{
    private const int Frames = 45;

    public static TheoryData<string, int, int> Places()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var place in new[] { "farm", "arena", "homestead" })
        {
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (540, 960) }) data.Add(place, w, h);
        }
        return data;
    }

    /// <summary>What the checks need of the last frame: where things were drawn, and in which colours.</summary>
    private sealed class Frame
    {
        public ViewProjection View;
        public readonly List<Rgba> GroundColors = [];
        public Vector3 Avatar;
        public readonly List<Rgba> AvatarColors = [];
        public readonly List<(Vector3 At, Rgba Color)> Fences = [];
        public readonly List<(Vector3 At, List<Rgba> Colors)> Humans = [];
        public readonly List<(string Name, ScreenRect Rect, Rgba Color)> Buttons = [];
        public ScreenRect? CoinPanel;
    }

    [DisplayTheory]
    [MemberData(nameof(Places))]
    public void EachPlaceShowsItsGroundAvatarModelsAndHudInTheirColours(string place, int width, int height)
    {
        using var folder = new TempFolder();
        var store = new InMemoryKeyValueStore();
        var tuning = TestTuning.Value;
        var recording = "steps 40 0 0\n";
        switch (place)
        {
            case "farm":
                // Started in the lane beside the chicken pen, its east fence and its opening in sight.
                tuning = tuning with { Snake = tuning.Snake with { Start = new Vector2(-24, -40) } };
                break;
            case "arena":
                store.SetInt(Keys.CurrentLocationNumber, 1);
                break;
            default:
                recording = "key Tab\nsteps 40 0 0\n";
                break;
        }
        using var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            Seed = 1,
            Store = store,
            SimulatedClockStart = HeadlessGame.ClockStart,
            Tuning = tuning,
            Input = new ReplayInput(InputRecording.Parse(recording, place)),
        });
        var host = ScreenshotRun.Host(session, folder, width, height, Frames);
        Frame? seen = null;
        host.FrameDrawn += h =>
        {
            if (h.FramesRendered == Frames) seen = Observe(h, session, place == "homestead", place == "arena" ? 1 : 0);
        };
        Assert.Equal(0, host.Run());
        Assert.NotNull(seen);

        using var shot = new Shot(ScreenshotRun.PathIn(folder, width, height));
        var where = $"{place} at {width}x{height}";
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The ground around the avatar, a few units out on every side, is this place's ground.
        Assert.True(seen.GroundColors.Count > 0, $"nothing of the place's own ground was drawn, {where}");
        var ground = 0;
        var samples = 0;
        foreach (var radius in new[] { 5f, 8f })
        {
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.Tau / 16;
                var point = new Vector3(seen.Avatar.X + radius * MathF.Cos(a), 0, seen.Avatar.Z + radius * MathF.Sin(a));
                if (!seen.View.WorldToScreen(point, width, height, out var s) || !shot.Contains(s)) continue;
                samples++;
                if (seen.GroundColors.Any(c => Lit(shot[(int)s.X, (int)s.Y], c))) ground++;
            }
        }
        Assert.True(samples >= 16, $"the ground around the avatar is out of the frame, {where}");
        Assert.True(ground >= samples / 2, $"only {ground} of {samples} points around the avatar show the ground's colours, {where}");

        // The avatar stands where it was drawn, in its own colours.
        Assert.True(seen.View.WorldToScreen(seen.Avatar, width, height, out var avatar), $"the avatar is behind the camera, {where}");
        var box = Math.Max(6, (int)(height * 0.012f));
        Assert.True(shot.Share(avatar, box, p => seen.AvatarColors.Any(c => Lit(p, c))) >= 0.15f,
            $"the avatar's colours are not around {avatar}, where it was drawn, {where}");

        if (place == "farm")
        {
            Assert.NotEmpty(seen.Fences);
            var fence = seen.Fences.Max(f => seen.View.WorldToScreen(f.At, width, height, out var s) ? shot.Share(s, 3, p => Lit(p, f.Color)) : 0f);
            Assert.True(fence >= 0.3f, $"no piece of the chicken pen's fence shows its colour where it was drawn ({fence:P0} at best), {where}");
        }
        if (place == "arena")
        {
            // Humans stand about in sight: at least a few of them show their clothes where they were drawn.
            var shown = seen.Humans.Count(h => seen.View.WorldToScreen(h.At, width, height, out var s) && shot.Contains(s)
                && shot.Share(s, 5, p => h.Colors.Any(c => Lit(p, c))) >= 0.1f);
            Assert.True(shown >= 3, $"only {shown} of the arena's {seen.Humans.Count} humans in sight show their colours, {where}");
        }

        // The HUD: the coin counter's gold, and each button in its own colour.
        Assert.True(seen.CoinPanel is { Width: > 0 }, $"the coin counter is not drawn, {where}");
        var coin = seen.CoinPanel!.Value;
        Assert.True(shot.Share(coin, Gold) >= 0.04f, $"the coin counter at {coin} shows no gold, {where}");
        Assert.Contains(seen.Buttons, b => b.Name == "SettingsMenu/SettingsButton");
        // The switch between the snake and the farmer is the farm's alone.
        Assert.Equal(place != "arena", seen.Buttons.Any(b => b.Name.EndsWith("/AvatarSwitch", StringComparison.Ordinal)));
        foreach (var (name, rect, color) in seen.Buttons)
        {
            Assert.True(shot.Share(rect, p => Near(p, color, 24)) >= 0.25f, $"the button {name} at {rect} does not show its colour {color}, {where}");
        }
    }

    /// <summary>
    /// What the last frame drew: the ground's colours are those of <paramref name="location"/>'s own ground, so a
    /// frame of another place shows none of them.
    /// </summary>
    private static Frame Observe(WindowHost host, GameSession session, bool farmer, int location)
    {
        var place = session.World!.Locations[location].GameObject;
        var collected = host.Collected!;
        var frame = new Frame { View = host.Renderer!.LastView };
        var farm = session.Farm!;
        var avatarRoot = farmer ? farm.Farmer.Root : farm.Head.Transform.Parent!.GameObject;
        frame.Avatar = farmer ? farm.Farmer.Root.Transform.Position + new Vector3(0, 1, 0) : farm.Head.Transform.Position;
        GameObject? fences = null;
        for (var t = farm.AnimalFarms[0].Transform; t != null && fences == null; t = t.Parent) fences = t.Find("Fences")?.GameObject;
        var humans = new Dictionary<GameObject, (Vector3, List<Rgba>)>();
        foreach (var item in collected.Shapes.AsSpan())
        {
            var obj = item.Renderer.GameObject;
            if (item.Renderer.Material is not { } material) continue;
            if (Within(obj, o => o.Layer == Layers.Ground) && Within(obj, o => o == place) && !frame.GroundColors.Contains(material.Color)) frame.GroundColors.Add(material.Color);
            if (Within(obj, o => o == avatarRoot) && !frame.AvatarColors.Contains(material.Color)) frame.AvatarColors.Add(material.Color);
            if (fences != null && Within(obj, o => o == fences)) frame.Fences.Add((item.World.Translation, material.Color));
            if (Top(obj, o => o.Layer == Layers.Human) is { } human)
            {
                if (!humans.TryGetValue(human, out var h)) humans[human] = h = (human.Transform.Position + new Vector3(0, 1, 0), []);
                if (!h.Item2.Contains(material.Color)) h.Item2.Add(material.Color);
            }
        }
        // What the avatar shares with the ground around it proves nothing about the avatar.
        frame.AvatarColors.RemoveAll(c => frame.GroundColors.Any(g => Near(c, g, 16)));
        frame.Humans.AddRange(humans.Values);
        foreach (var item in collected.Widgets.AsSpan())
        {
            if (!item.Widget.Visible || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            var path = Scene.PathOf(item.Widget.GameObject);
            if (path == "WalletHud/CoinPanel") frame.CoinPanel = item.Rect;
            if (item.Widget is Button { Color.A: 255 } b && (path == "SettingsMenu/SettingsButton" || path.EndsWith("/AvatarSwitch", StringComparison.Ordinal)))
            {
                frame.Buttons.Add((path, item.Rect, b.Color));
            }
        }
        return frame;
    }

    private static bool Within(GameObject obj, Func<GameObject, bool> test)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (test(t.GameObject)) return true;
        }
        return false;
    }

    private static GameObject? Top(GameObject obj, Func<GameObject, bool> test)
    {
        GameObject? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (test(t.GameObject)) found = t.GameObject;
        }
        return found;
    }

    /// <summary>A pixel that is <paramref name="color"/> in some light: the same colour brightened or darkened as a whole.</summary>
    private static bool Lit(Rgba p, Rgba color)
    {
        var c = new Vector3(color.R, color.G, color.B);
        var v = new Vector3(p.R, p.G, p.B);
        var dot = Vector3.Dot(c, c);
        if (dot < 1) return v.Length() < 30;
        var k = Vector3.Dot(v, c) / dot;
        if (k < 0.45f || k > 1.5f) return false;
        var off = v - k * c;
        return MathF.Max(MathF.Abs(off.X), MathF.Max(MathF.Abs(off.Y), MathF.Abs(off.Z))) <= 22;
    }

    private static bool Near(Rgba p, Rgba color, int tolerance) =>
        Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance;

    /// <summary>The coin's gold: a warm, strong yellow to orange.</summary>
    private static bool Gold(Rgba p) => p.R >= 190 && p.G >= 110 && p.G <= 225 && p.B <= 90 && p.R - p.B >= 140;

    /// <summary>A saved screenshot's pixels.</summary>
    private sealed class Shot : IDisposable
    {
        private readonly RlImage _image;

        public Shot(string path) => _image = Raylib.LoadImage(path);

        public int Width => _image.Width;

        public int Height => _image.Height;

        public Rgba this[int x, int y]
        {
            get
            {
                var c = Raylib.GetImageColor(_image, x, y);
                return new Rgba(c.R, c.G, c.B);
            }
        }

        public bool Contains(Vector2 s) => s.X >= 0 && s.Y >= 0 && s.X < Width && s.Y < Height;

        /// <summary>The share of the pixels within <paramref name="half"/> of <paramref name="centre"/> that pass <paramref name="test"/>.</summary>
        public float Share(Vector2 centre, int half, Func<Rgba, bool> test) =>
            Share(new ScreenRect(centre.X - half, centre.Y - half, 2 * half + 1, 2 * half + 1), test);

        /// <summary>The share of the pixels of <paramref name="rect"/> (inside the shot) that pass <paramref name="test"/>, every other pixel of a large one.</summary>
        public float Share(ScreenRect rect, Func<Rgba, bool> test)
        {
            var x0 = Math.Max(0, (int)rect.X);
            var y0 = Math.Max(0, (int)rect.Y);
            var x1 = Math.Min(Width, (int)(rect.X + rect.Width));
            var y1 = Math.Min(Height, (int)(rect.Y + rect.Height));
            var step = (x1 - x0) * (y1 - y0) > 4000 ? 2 : 1;
            int passed = 0, all = 0;
            for (var y = y0; y < y1; y += step)
            {
                for (var x = x0; x < x1; x += step)
                {
                    all++;
                    if (test(this[x, y])) passed++;
                }
            }
            return all == 0 ? 0f : passed / (float)all;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
