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
                Console.WriteLine($"capped at 60: {s.AverageFps:0.0} frames per second over {s.Frames} frames at 1280x720 (target 60): {(s.AverageFps >= 59 ? "within target" : "BELOW TARGET")}");
            }
            else
            {
                var verdict = s.AverageFrameMs <= 1000.0 / 60 ? "within target" : "OVER TARGET";
                Console.WriteLine($"rendered frame, uncapped: {s.AverageFrameMs:0.00} ms of its 16.7 ms budget (tick {s.AverageTickMs:0.000}, render {s.AverageRenderMs:0.00}, present {s.AveragePresentMs:0.00}; worst {s.MaxFrameMs:0.0}): {verdict}");
                Console.WriteLine($"  render allocations {s.AverageRenderAllocatedBytes:0.0} bytes per frame; gen-0 collections over the whole run of {frames} frames: {gcs} (target 0)");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Steers the snake round a wide circle.</summary>
    private sealed class CircleInput : IInputSource
    {
        public InputSample Next(long fixedStep)
        {
            var a = fixedStep * 0.02f;
            return new InputSample(new Vector2(MathF.Cos(a), MathF.Sin(a)), GameKeySet.None);
        }
    }
}
