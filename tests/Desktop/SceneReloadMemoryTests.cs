using System.Numerics;
using System.Runtime.CompilerServices;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.World;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Desktop;

/// <summary>What the renderer's walk of the scene remembers must not outlive the scene: every trip and retry loads a new one.</summary>
public class SceneReloadMemoryTests
{
    private static void Grove(Scene s)
    {
        for (var i = 0; i < 40; i++)
        {
            var tree = s.CreateObject("tree" + i);
            tree.Transform.Position = new Vector3(i % 8 * 3 - 12, 0, 5 + i / 8 * 3);
            tree.CreateChild("trunk").AddComponent<ShapeRenderer>(r => r.Material = new Material("trunk", Rgba.White));
            tree.CreateChild("crown").AddComponent<ShapeRenderer>(r => r.Material = new Material("crown", Rgba.White));
        }
    }

    [Fact]
    public void ScenesThatWereDrawnStillAndThenReloadedAreLetGo()
    {
        var engine = HeadlessGame.Start(Grove).Engine;
        var collector = new SceneCollector();
        var frustum = ViewProjection.LookAt(new Vector3(0, 6, -10), new Vector3(0, 0, 10), 60f, 16f / 9f).Frustum;
        var old = new List<WeakReference>();
        for (var load = 0; load < 5; load++)
        {
            old.Add(DrawStillThenReload(engine, collector, frustum));
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, old.Count(w => w.IsAlive));
        // The scene in play is still drawn whole.
        collector.Collect(engine.Scene, 1280, 720, frustum, _ => 0.9f);
        Assert.Equal(80, collector.Shapes.Count);
    }

    /// <summary>Draws the scene until its subtrees are noted as still, then loads the next one; a weak hold on the old scene.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DrawStillThenReload(Engine engine, SceneCollector collector, Frustum frustum)
    {
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 3; i++)
        {
            collector.Collect(engine.Scene, 1280, 720, frustum, _ => 0.9f);
            engine.Tick(engine.Time.FixedDeltaTime);
        }
        var drawn = new WeakReference(engine.Scene);
        engine.RequestReload();
        engine.Tick(engine.Time.FixedDeltaTime);
        collector.Collect(engine.Scene, 1280, 720, frustum, _ => 0.9f);
        return drawn;
    }

    [Fact]
    public void TheEdgeMarkersLetGoOfTheArrowsOfAReloadedFarm()
    {
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 1, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        using var current = session.Services.Enter();
        session.Engine.Start();
        var markers = new GuideMarkers();
        // The first farm's analytics starter stays for the whole session, and its scene with it: the loads after it count.
        MarkThenReload(session.Engine, markers);
        var old = new List<WeakReference>();
        for (var load = 0; load < 4; load++) old.Add(MarkThenReload(session.Engine, markers));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The game may hold on to the scene it just left for a while; none before it.
        Assert.Equal(0, old.SkipLast(1).Count(w => w.IsAlive));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MarkThenReload(Engine engine, GuideMarkers markers)
    {
        markers.Goals(engine.Scene);
        var marked = new WeakReference(engine.Scene);
        engine.RequestReload();
        engine.Tick(engine.Time.FixedDeltaTime);
        markers.Goals(engine.Scene);
        return marked;
    }
}
