using System.Diagnostics;
using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>Rendered frames in a real window (run under xvfb-run where there is no display).</summary>
internal static class WindowBench
{
    public static void Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("window: no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        StartToFirstFrame();
        Frames(capped: true, frames: 600);
        Frames(capped: false, frames: 1000);
        RunHerds();
    }

    public static void RunHerds()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("herds: no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Herds(scale: 1, frames: 600);
        Herds(scale: 10, frames: 600);
    }

    /// <summary>
    /// The farm with its herds full at level 8, and with ten times its pens, rendered uncapped: what the world
    /// costs the managed side each frame (walking the scene, culling, laying out instances), and how many shapes
    /// it built against how many it drew.
    /// </summary>
    public static TickStats Herds(int scale, int frames, bool quiet = false)
    {
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            using var farm = CrowdedFarm.Open(scale);
            farm.Engine.Input.Source = new CircleInput();
            var host = new WindowHost(farm.Engine, null, new HostOptions
            {
                DataFolder = dir.FullName,
                FrameLimit = frames,
                TargetFps = 0,
                Sound = false,
            });
            var managed = new List<double>(frames);
            var walk = new List<double>(frames);
            long built = 0, drawn = 0;
            host.FrameDrawn += h =>
            {
                if (h.FramesRendered <= 60) return; // the scene loads and the code settles first
                var counts = h.Renderer!.LastCounts;
                managed.Add(h.Renderer.LastManagedMs);
                walk.Add(h.Renderer.LastCollectMs);
                built += counts.ShapesDrawn + counts.ShapesCulled;
                drawn += counts.ShapesDrawn;
            };
            host.Run();
            var m = TickStats.Of(managed);
            if (quiet) return m;
            var s = host.Stats;
            var n = managed.Count;
            var verdict = m.Mean <= 0.5 ? "within target" : "OVER TARGET";
            Console.WriteLine($"farm at {scale}x herds, level 8, 1280x720 uncapped: managed render mean {m.Mean:0.000} ms, p99 {m.P99:0.000}, worst {m.Worst:0.000} (target 0.5 ms): {verdict}");
            var w = TickStats.Of(walk);
            Console.WriteLine($"  of which walking the scene: mean {w.Mean:0.000} ms, p99 {w.P99:0.000}");
            Console.WriteLine($"  shapes built {built / n} a frame, drawn {drawn / n}; frame {s.AverageFrameMs:0.00} ms ({s.AverageFps:0.0} fps, render {s.AverageRenderMs:0.00}, present {s.AveragePresentMs:0.00}, p99 {s.FrameMsPercentile(0.99):0.0}, worst {s.MaxFrameMs:0.0})");
            return m;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The farm at level 8 with its herds full in a window of <paramref name="width"/> x <paramref name="height"/>, the snake
    /// catching: the frame times after the first second (mean, 99th percentile, worst).
    /// </summary>
    public static TickStats FullFarm(int width, int height, bool capped, int frames)
    {
        using var farm = CrowdedFarm.Open(1);
        return InWindow(farm.Engine, width, height, capped, frames).Frames;
    }

    /// <summary>
    /// Runs <paramref name="engine"/> in a window of <paramref name="width"/> x <paramref name="height"/>, the snake
    /// circling, for <paramref name="frames"/> frames (saving the last as <paramref name="screenshot"/> when given):
    /// the frame times after the first second and the frames a second.
    /// </summary>
    public static (TickStats Frames, double Fps) InWindow(Platform.Engine engine, int width, int height, bool capped, int frames, string? screenshot = null)
    {
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            engine.Input.Source = new CircleInput();
            var host = new WindowHost(engine, null, new HostOptions
            {
                DataFolder = dir.FullName,
                FrameLimit = screenshot == null ? frames : null,
                ScreenshotPath = screenshot,
                ScreenshotFrames = frames,
                TargetFps = capped ? 60 : 0,
                Sound = false,
                Width = width,
                Height = height,
            });
            host.FrameDrawn += h =>
            {
                if (h.FramesRendered == 60) h.Stats.Reset(); // the scene loads and the code settles first
            };
            host.Run();
            var s = host.Stats;
            return (new TickStats(s.AverageFrameMs, s.FrameMsPercentile(0.99), s.MaxFrameMs), s.AverageFps);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The whole game process started cold, asked for its first frame as a PNG: an upper bound on start to first frame.</summary>
    private static void StartToFirstFrame()
    {
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            var game = Path.Combine(AppContext.BaseDirectory, "talvorin.dll");
            var sw = Stopwatch.StartNew();
            using var process = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { game, "--data-dir", dir.FullName, "--screenshot", Path.Combine(dir.FullName, "first.png"), "--frames", "1" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            process.WaitForExit();
            sw.Stop();
            var ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"start to first frame (whole process, PNG saved, exit): {ms:0} ms of its 2000 ms budget: {(ms <= 2000 ? "within target" : "OVER TARGET")}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Frames(bool capped, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            using var session = GameSession.Open(new SessionOptions { Seed = 1, SimulatedClockStart = new DateTime(2026, 12, 23) });
            var steering = new CircleInput();
            session.Engine.Input.Source = steering;
            var host = new WindowHost(session.Engine, null, new HostOptions
            {
                DataFolder = dir.FullName,
                FrameLimit = frames,
                TargetFps = capped ? 60 : 0,
                Sound = false,
            });
            var gcBefore = GC.CollectionCount(0);
            host.Run();
            var gcs = GC.CollectionCount(0) - gcBefore;
            var s = host.Stats;
            if (capped)
            {
                Console.WriteLine($"capped at 60: {s.AverageFps:0.0} frames per second over {s.Frames} frames at 1280x720 (frame mean {s.AverageFrameMs:0.00} ms, p99 {s.FrameMsPercentile(0.99):0.0}, worst {s.MaxFrameMs:0.0}; target 60): {(s.AverageFps >= 59 ? "within target" : "BELOW TARGET")}");
            }
            else
            {
                var verdict = s.AverageFrameMs <= 1000.0 / 60 ? "within target" : "OVER TARGET";
                Console.WriteLine($"rendered frame, uncapped: {s.AverageFrameMs:0.00} ms of its 16.7 ms budget (tick {s.AverageTickMs:0.000}, render {s.AverageRenderMs:0.00}, present {s.AveragePresentMs:0.00}; p99 {s.FrameMsPercentile(0.99):0.0}, worst {s.MaxFrameMs:0.0}): {verdict}");
                Console.WriteLine($"  render allocations {s.AverageRenderAllocatedBytes:0.0} bytes per frame; gen-0 collections over the whole run of {frames} frames: {gcs} (target 0)");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Steers the snake round a wide circle.</summary>
    internal sealed class CircleInput : IInputSource
    {
        public InputSample Next(long fixedStep)
        {
            var a = fixedStep * 0.02f;
            return new InputSample(new Vector2(MathF.Cos(a), MathF.Sin(a)), GameKeySet.None);
        }
    }
}
