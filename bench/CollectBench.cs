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
        foreach (var scale in new[] { 1, 10 })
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
            Console.WriteLine($"walk of the scene at {scale}x herds: mean {w.Mean:0.000} ms, p99 {w.P99:0.000}, worst {w.Worst:0.000}; finding the camera mean {c.Mean:0.000} ms; {shapes / walk.Count} shapes collected a frame");
        }
    }
}
