using System.Diagnostics;
using Talvorin.Desktop.Rendering;
using Talvorin.Platform;

namespace Talvorin.Bench;

/// <summary>
/// The renderer's walk of the scene on its own, without a window: the farm at level 8 with full herds and with
/// ten times its pens, the snake catching, one walk per frame from the scene's camera at 1280x720.
/// </summary>
internal static class CollectBench
{
    public static void Run()
    {
        // Between two frames a software rasterizer on the render thread goes through megabytes of pictures, and the
        // walk finds none of the scene in the caches: walked both warm and after as much other memory has been read.
        var other = new byte[32 << 20];
        foreach (var (scale, cold) in new[] { (1, false), (10, false), (10, true) })
        {
            using var farm = CrowdedFarm.Open(scale);
            farm.Warm(300);
            var collector = new SceneCollector();
            var radii = new Dictionary<Shape, float>();
            float MeshRadius(ShapeRenderer r)
            {
                if (!radii.TryGetValue(r.Shape, out var radius)) radii[r.Shape] = radius = MeshBuilder.Build(r.Shape, r.Thickness).BoundingRadius;
                return radius;
            }
            var view = new List<double>();
            var walk = new List<double>();
            long shapes = 0;
            for (var frame = 0; frame < 900; frame++)
            {
                farm.MeasureFrames(1);
                if (cold) Touch(other);
                var t0 = Stopwatch.GetTimestamp();
                var camera = farm.Engine.Scene.FindFirst<Camera>()!;
                var v = new ViewProjection(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, 1280f / 720f, camera.Near, camera.Far);
                var t1 = Stopwatch.GetTimestamp();
                collector.Collect(farm.Engine.Scene, 1280, 720, v.Frustum, MeshRadius);
                var t2 = Stopwatch.GetTimestamp();
                if (frame < 300) continue;
                view.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                walk.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                shapes += collector.Shapes.Count;
            }
            var w = TickStats.Of(walk);
            var c = TickStats.Of(view);
            Console.WriteLine($"walk of the scene at {scale}x herds{(cold ? ", the caches cleared before each" : "")}: mean {w.Mean:0.000} ms, p99 {w.P99:0.000}, worst {w.Worst:0.000}; finding the camera mean {c.Mean:0.000} ms; {shapes / walk.Count} shapes collected a frame");
        }
    }

    private static long _sum;

    /// <summary>Reads every cache line of <paramref name="memory"/>, as drawing a frame in software does.</summary>
    private static void Touch(byte[] memory)
    {
        var sum = 0L;
        for (var i = 0; i < memory.Length; i += 64) sum += memory[i]++;
        _sum += sum;
    }
}
