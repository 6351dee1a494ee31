/*
 * Plays 600 frames of the fully bought farm and compares two scene collectors on each. One is kept
 * for the whole run, so it can pass by subtrees it has learned about; the other is new each frame
 * and walks everything. Both results go through InView, which keeps only what touches the view,
 * and must then match in content and order. Texts and widgets are compared by count alone.
 */
using System.Numerics;
using Talvorin.Desktop.Rendering;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Desktop;

/// <summary>On the real farm, with full herds and a moving snake, passing subtrees by never loses a drawing the view would show.</summary>
public class CullingOnTheFarmTests
{
    /// <summary>
    /// Used both for collecting and in InView, so that the two judge a shape by the same reach.
    /// </summary>
    private const float MeshRadius = 0.9f;

    private sealed class Circling : IInputSource
    {
        public InputSample Next(long fixedStep)
        {
            // The direction turns 0.02 radians a step, a full circle in about 314 steps, so the
            // snake keeps moving and the view with it.
            var a = fixedStep * 0.02f;
            return new InputSample(new Vector2(MathF.Cos(a), MathF.Sin(a)), GameKeySet.None);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void EverythingInViewIsCollectedEveryFrame(int width, int height)
    {
        var store = new InMemoryKeyValueStore();
        for (var id = 0; id < StoredRanges.FarmCount; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), 30);
        }
        store.SetInt(Keys.SnakeLevel, 8);
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23), Tuning = Support.TestTuning.Value, Input = new Circling() });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        var culling = new SceneCollector();
        var passedBy = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            engine.Tick(1f / 60f);
            var camera = engine.Scene.FindFirst<Camera>()!.Transform;
            // The cast keeps the fraction: 540 by 960 gives 0.5625, where whole-number division
            // would give 0.
            var aspect = (float)width / height;
            var view = new ViewProjection(camera.Position, camera.Rotation, ViewProjection.WidenedForAspect(engine.Scene.FindFirst<Camera>()!.FieldOfView, aspect), aspect, 0.1f, 500f).Frustum;
            culling.Collect(engine.Scene, width, height, view, _ => MeshRadius);
            passedBy += culling.SubtreesCulled;
            var everything = new SceneCollector(); // its first walk passes nothing by
            everything.Collect(engine.Scene, width, height, view, _ => MeshRadius);

            Assert.Equal(InView(everything, view), InView(culling, view));
            Assert.Equal(everything.Texts.Count, culling.Texts.Count);
            Assert.Equal(everything.Widgets.Count, culling.Widgets.Count);
        }
        // Guards the comparison itself: had nothing been passed by, the two collectors would agree
        // without proving anything.
        Assert.True(passedBy > 0, "nothing was passed by");
    }

    /// <summary>
    /// A collector may hand on drawings that lie out of sight, so both lists are cut down to the
    /// view before comparing. The name joined with the world matrix tells apart shapes of the same
    /// name.
    /// </summary>
    private static List<string> InView(SceneCollector collected, Frustum view)
    {
        var seen = new List<string>();
        foreach (ref readonly var s in collected.Shapes.AsSpan())
        {
            if (view.Intersects(s.World.Translation, MeshRadius * SceneCollector.MaxAxisScale(s.World))) seen.Add(s.Renderer.GameObject.Name + s.World);
        }
        foreach (ref readonly var s in collected.Shadows.AsSpan())
        {
            // Shadows are tested at ground height, whatever Y their position carries.
            if (view.Intersects(new Vector3(s.Position.X, 0, s.Position.Z), s.Radius)) seen.Add("shadow" + s.Position);
        }
        return seen;
    }
}
