/*
 * Runs the real window host on a small scene and judges the saved screenshot by its pixels, then
 * checks that the host refuses to start when no display is found. BuildScene lays out solids, a
 * mirrored mat and HUD elements in colours chosen to be told apart, and the screenshot test looks
 * for those colours where the layout should put them. Positions and colours in BuildScene are
 * therefore tied to the coordinates and thresholds in that test: change them together.
 * DisplayFactAttribute decides whether tests that need a window run at all.
 */
using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Talvorin.Desktop;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using RlImage = Raylib_cs.Image;

namespace Talvorin.Tests.Desktop;

/// <summary>
/// A test that opens a real window: skipped where there is no display to open it on, except under CI
/// (CI=true), where a missing display is a fault of the machine and the test runs and fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when the attribute is constructed; setting Skip makes xUnit report the test
    /// as skipped with this reason, and leaving it null lets the test run.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay() && !UnderCi()) Skip = "needs an X display (DISPLAY; a Wayland session alone cannot open the window): run the tests under xvfb-run";
    }

    /// <summary>
    /// Accepts "1" or "true" in any letter case; an unset variable or another value counts as not
    /// being under CI.
    /// </summary>
    private static bool UnderCi() =>
        Environment.GetEnvironmentVariable("CI") is { } ci && (ci == "1" || ci.Equals("true", StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// a test below changes environment variables and Console.Error for the whole process.
/// </summary>
[Collection(Talvorin.Tests.Persistence.ProcessWideState.Name)]
public class WindowTests
{
    private const int Frames = 30;
    private static readonly Rgba ButtonColor = new(230, 40, 200);
    private static readonly Rgba IconColor = new(150, 60, 230);
    private static readonly Rgba CoinColor = new(255, 220, 0);
    private static readonly Rgba MatColor = new(0, 200, 200);

    private static Material Paint(Rgba color) => new("paint", color);

    private static void BuildScene(Scene s)
    {
        var ground = s.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        ground.AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Plane; r.Material = Paint(new Rgba(110, 190, 80)); });

        // Each solid also gets a blob shadow, which is not among the five shapes counted later.
        void Solid(string name, Shape shape, Vector3 position, Rgba color)
        {
            var o = s.CreateObject(name);
            o.Transform.LocalPosition = position;
            o.Transform.LocalScale = new Vector3(2);
            o.AddComponent<ShapeRenderer>(r => { r.Shape = shape; r.Material = Paint(color); });
            o.AddComponent<BlobShadow>(b => b.Radius = 1.4f);
        }
        Solid("east", Shape.Box, new Vector3(6, 1, 10), new Rgba(230, 30, 30));
        Solid("west", Shape.Sphere, new Vector3(-6, 1, 10), new Rgba(30, 60, 230));
        Solid("north", Shape.Cylinder, new Vector3(0, 1, 25), new Rgba(250, 210, 40));

        // A mirrored part (negative scale) winds its triangles the other way and must still show its outside.
        var mat = s.CreateObject("mirrored mat");
        // Raised slightly above the ground plane so that the two do not fight over the same depth.
        mat.Transform.LocalPosition = new Vector3(0, 0.02f, 3);
        mat.Transform.LocalScale = new Vector3(-4, 1, 4);
        mat.AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Plane; r.Material = Paint(MatColor); });

        var label = s.CreateObject("label");
        label.Transform.LocalPosition = new Vector3(0, 4, 10);
        label.AddComponent<WorldText>(t => t.Text = "+3");

        var camera = s.CreateObject("camera");
        camera.Transform.LocalPosition = new Vector3(0, 6, -8);
        camera.Transform.LookAt(new Vector3(0, 1, 10));
        camera.AddComponent<Camera>();

        // The template serves only as the sprite's model. Its two shapes must not show up in the
        // scene's count of drawn shapes.
        var gem = GameObject.CreateTemplate("gem");
        gem.AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Box; r.Material = Paint(IconColor); });
        gem.CreateChild("top").AddComponent<ShapeRenderer>(r => { r.Shape = Shape.Cone; r.Material = Paint(IconColor); });
        gem.Transform.Find("top")!.LocalPosition = new Vector3(0, 1, 0);
        // Anchored to the top left, the icon covers x and y from 20 to 120, so its centre is pixel
        // (70, 70).
        s.CreateObject("icon").AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = Vector2.Zero;
            i.Offset = new Vector2(20, 20);
            i.Size = new Vector2(100, 100);
            i.Sprite = new Sprite("gem", gem);
        });
        // Covers x from 140 to 200 and y from 20 to 80. With no model in its sprite, it should
        // appear as a disc around (170, 50).
        s.CreateObject("coin").AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = Vector2.Zero;
            i.Offset = new Vector2(140, 20);
            i.Size = new Vector2(60, 60);
            i.Color = CoinColor;
            i.Sprite = new Sprite("coin");
        });

        // Anchor and pivot are both the bottom right corner, so at 1280x720 the button covers x
        // from 1060 to 1260 and y from 620 to 700.
        s.CreateObject("button").AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(1, 1);
            b.Pivot = new Vector2(1, 1);
            b.Offset = new Vector2(-20, -20);
            b.Size = new Vector2(200, 80);
            b.Color = ButtonColor;
            b.Text = "Go";
        });
    }

    /// <summary>
    /// Owns an image held in ordinary memory, which must be disposed to free it; each indexer call
    /// reads one pixel of it.
    /// </summary>
    private sealed class Pixels : IDisposable
    {
        private readonly RlImage _image;

        public Pixels(string path) => _image = Raylib.LoadImage(path);

        public int Width => _image.Width;

        public int Height => _image.Height;

        public Color this[int x, int y] => Raylib.GetImageColor(_image, x, y);

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    /// <summary>
    /// The tolerance applies to each channel separately, and alpha is ignored.
    /// </summary>
    private static bool Near(Color c, Rgba target, int tolerance) =>
        Math.Abs(c.R - target.R) <= tolerance && Math.Abs(c.G - target.G) <= tolerance && Math.Abs(c.B - target.B) <= tolerance;

    [DisplayFact]
    public void Screenshot_mode_renders_the_scene_with_east_on_the_right()
    {
        using var folder = new TempFolder();
        var shot = folder.PathOf("shot.png");
        var (engine, host) = ScreenshotHost.Open(BuildScene, folder.Root, shot, Frames);
        // Steady frames allocate nothing. The first ones make what is made once: the HUD's icons (one a frame from the
        // second), the font's baked atlases (taken over at the first text after they are ready).
        const int steadyFrom = 6;
        // Waiting in frame 1 makes the font's atlases ready before the measured frames, and the
        // reset at frame 6 drops the start-up allocations from the average. Without either step
        // the zero-allocation check below could fail on one-time work.
        host.FrameDrawn += h =>
        {
            if (h.FramesRendered == 1) h.Renderer!.Font.WaitForBaked(TimeSpan.FromSeconds(30));
            if (h.FramesRendered == steadyFrom) h.Stats.Reset();
        };

        Assert.Equal(0, host.Run());

        // One fixed 1/60 s tick per rendered frame, whatever the real frame time was.
        Assert.Equal(Frames, host.FramesRendered);
        Assert.Equal(Frames, engine.Time.FrameCount);
        // 30 frames at 1/60 s each make 0.5 s of game time.
        Assert.Equal(Frames / 60.0, engine.Time.Time, 4);
        Assert.True(engine.HasQuit);
        Assert.Equal(0, host.Stats.AverageRenderAllocatedBytes);
        Assert.Equal(5, host.Stats.LastCounts.ShapesDrawn); // ground, mat and three solids: icon models are not part of the scene

        Assert.True(File.Exists(shot));
        using var pixels = new Pixels(shot);
        Assert.Equal(1280, pixels.Width);
        Assert.Equal(720, pixels.Height);

        var colours = new HashSet<int>();
        long redX = 0, redCount = 0, blueX = 0, blueCount = 0, matCount = 0;
        // Every third pixel each way is enough: 427 * 240 = 102,480 samples. The count limits
        // below refer to samples, not to full pixels.
        for (var y = 0; y < pixels.Height; y += 3)
        {
            for (var x = 0; x < pixels.Width; x += 3)
            {
                var c = pixels[x, y];
                // Keeps the top four bits of each channel, so slight shading differences do not
                // count as new colours: (230, 30, 30) becomes 14, 1, 1.
                colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                // The colour tests use wide ranges instead of Near, as lighting may shade a solid.
                // The upper limits keep other colours out: the icon's purple has too much blue to
                // count as red, and too much red to count as blue.
                if (c.R > 120 && c.G < 70 && c.B < 70)
                {
                    redX += x;
                    redCount++;
                }
                if (c.R < 60 && c.G > 130 && c.B > 130) matCount++;
                if (c.B > 120 && c.R < 80 && c.G < 110)
                {
                    blueX += x;
                    blueCount++;
                }
            }
        }
        Assert.True(colours.Count > 30, $"only {colours.Count} distinct colours: the picture is nearly blank");
        // These counts are checked before the averages below, which would otherwise divide by zero
        // when a solid is missing.
        Assert.True(redCount > 50, "the box at +x is missing");
        Assert.True(blueCount > 50, "the sphere at -x is missing");
        Assert.True(matCount > 200, "the mirrored part is culled as if seen from behind");
        // The average x of the red samples must lie beyond 690, 50 pixels right of the centre at
        // 640; a mirrored view would put it on the left.
        Assert.True(redX / redCount > pixels.Width / 2 + 50, "the box at +x is not right of the centre");
        Assert.True(blueX / blueCount < pixels.Width / 2 - 50, "the sphere at -x is not left of the centre");

        var sky = pixels[pixels.Width / 2, 2];
        Assert.True(sky.B > sky.R && sky.B > 200, "the sky is not blue at the top");
        // This is pixel (1075, 635), 15 pixels inside the button's top left corner and clear of
        // its text.
        Assert.True(Near(pixels[1280 - 20 - 185, 720 - 20 - 65], ButtonColor, 30), "the HUD button is not drawn where its layout puts it");

        var icon = pixels[70, 70];
        Assert.True(icon.B > 120 && icon.R > 60 && icon.G < 90, $"the icon's model is not drawn in its image (found {icon.R},{icon.G},{icon.B})");
        // Two pixels inside the icon's corner the background must show through; the model's own
        // green is only 60, well below the 150 asked for.
        var iconCorner = pixels[22, 22];
        Assert.True(iconCorner.B > iconCorner.R + 30 && iconCorner.G > 150, "the icon is not transparent around its model");
        Assert.True(Near(pixels[170, 50], CoinColor, 12), "a sprite without a model is not drawn as a disc of its colour");
        // This point is 28 pixels from the disc's centre each way, about 39.6 in all and so
        // outside its radius of 30. A filled square would fail here.
        Assert.False(Near(pixels[142, 22], CoinColor, 40), "the disc fills its corners");
    }

    [Fact]
    public void Without_a_display_the_host_refuses_with_status_one()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Setting a variable to null removes it from this process, so the host finds neither
            // kind of display even on a desktop.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            var engine = new Engine(new EngineOptions { BuildScene = BuildScene });
            var host = new WindowHost(engine, new LiveInput(), new HostOptions { DataFolder = Path.GetTempPath() });
            Assert.Equal(1, host.Run());
            Assert.Contains(DisplayCheck.NoDisplayMessage, captured.ToString());
            // The refusal must come before any scene is loaded.
            Assert.Equal(0, engine.LoadCount);
        }
        finally
        {
            // Restored even when an assertion fails, since later tests in the same process read
            // these variables to find their display.
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
