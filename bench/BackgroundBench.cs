using System.Diagnostics;
using Talvorin.Desktop;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// What the window costs the machine in front and in the background: the farm with a running snake, capped
/// at 60 frames a second, for three seconds with the focus and about six without (the host is told the window
/// lost it), printing the process's CPU time over wall time as a share of one core for each.
/// </summary>
internal static class BackgroundBench
{
    private const int Settle = 60;
    private const int InFront = 180;
    private const int InBackground = 7;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            using var session = GameSession.Open(new SessionOptions { Seed = 1, SimulatedClockStart = new DateTime(2026, 12, 23) });
            session.Engine.Input.Source = new Talvorin.Platform.LiveInput { Stick = new System.Numerics.Vector2(0.6f, 0.8f) }; // the snake runs on, sliding along the walls
            long frame = 0;
            var host = new WindowHost(session.Engine, null, new HostOptions
            {
                DataFolder = dir.FullName,
                FrameLimit = Settle + InFront + InBackground,
                TargetFps = 60,
                Sound = false,
                Focused = () => frame < Settle + InFront,
            });
            using var process = Process.GetCurrentProcess();
            var marks = new List<(TimeSpan Cpu, long Wall)>();
            host.FrameDrawn += _ =>
            {
                frame++;
                if (frame is Settle or Settle + InFront or Settle + InFront + 1 or Settle + InFront + InBackground - 1)
                {
                    process.Refresh();
                    marks.Add((process.TotalProcessorTime, Stopwatch.GetTimestamp()));
                }
            };
            host.Run();
            if (marks.Count < 4) return;
            static double Share((TimeSpan Cpu, long Wall) from, (TimeSpan Cpu, long Wall) to) =>
                (to.Cpu - from.Cpu).TotalSeconds / ((to.Wall - from.Wall) / (double)Stopwatch.Frequency) * 100.0;
            Console.WriteLine($"window in front, capped at 60 fps: {Share(marks[0], marks[1]):0}% of a core");
            // From the first background frame on, which draws the scene once more and keeps it as a picture.
            Console.WriteLine($"window in the background (the kept picture under Paused, drawn again each {WindowHost.BackgroundRedrawSeconds:0.#} s, the focus looked for {WindowHost.BackgroundFps} times a second): {Share(marks[2], marks[3]):0}% of a core");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
