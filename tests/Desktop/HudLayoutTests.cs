/*
 * Checks how the scene is turned into rectangles and draw lists, and how buttons answer clicks,
 * without opening a window. A test builds a small scene through HeadlessGame.Start, lets a
 * SceneCollector walk it for a given screen size, and compares the collected widgets, shapes,
 * shadows and texts with values worked out by hand or read from the transforms. Hit testing works
 * on the collected result, so Collect has to come before HitButton. The button tests keep the
 * engine as well, because they tick it after destroying an object.
 */
using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

public class HudLayoutTests
{
    /// <summary>
    /// Hands back the scene alone; the layout tests do not tick the engine, they collect the scene
    /// as it stands after the start.
    /// </summary>
    private static Scene Built(Action<Scene> build)
    {
        return HeadlessGame.Start(build).Scene;
    }

    /// <summary>
    /// At the default height of 720 the layout scale is 1, so units equal pixels and the tests
    /// below can state plain numbers.
    /// </summary>
    private static SceneCollector Collect(Scene scene, float width = 1280, float height = 720)
    {
        var collector = new SceneCollector();
        collector.Collect(scene, width, height);
        return collector;
    }

    /// <summary>
    /// The scale is height / 720. At 1920x1080 it is 1.5, so the image is expected at x 1920 - 220
    /// * 1.5 = 1590 and y 15, with a size of 300 by 75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Anchor_pivot_and_offset_scale_with_the_screen_height(float width, float height)
    {
        var scene = Built(s => s.CreateObject("coins").AddComponent<Image>(i =>
        {
            // Anchor and pivot both name the top right corner, and y grows downwards, so the
            // negative x offset pulls the image's right edge 20 units in from the screen's.
            i.Anchor = new Vector2(1, 0);
            i.Pivot = new Vector2(1, 0);
            i.Offset = new Vector2(-20, 10);
            i.Size = new Vector2(200, 50);
        }));
        var k = height / 720f;
        var rect = Assert.Single(Collect(scene, width, height).Widgets.AsSpan().ToArray()).Rect;
        Assert.Equal(width - (20 + 200) * k, rect.X, 0.01f);
        Assert.Equal(10 * k, rect.Y, 0.01f);
        Assert.Equal(200 * k, rect.Width, 0.01f);
        Assert.Equal(50 * k, rect.Height, 0.01f);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_draw_after_it()
    {
        var scene = Built(s =>
        {
            var panel = s.CreateObject("panel");
            panel.AddComponent<Image>(i => { i.Anchor = Vector2.Zero; i.Pivot = Vector2.Zero; i.Offset = new Vector2(100, 100); i.Size = new Vector2(400, 200); });
            var holder = s.CreateObject("holder", panel.Transform); // no widget of its own: passes the rectangle on
            s.CreateObject("caption", holder.Transform).AddComponent<Label>(l => { l.Anchor = new Vector2(1, 1); l.Pivot = new Vector2(1, 1); l.Size = new Vector2(100, 40); l.Text = "x"; });
            s.CreateObject("after").AddComponent<Button>(b => b.Size = new Vector2(10, 10));
        });
        var items = Collect(scene).Widgets.AsSpan().ToArray();
        // Collected order is draw order: a subtree is finished before the next root, which puts
        // "after" behind the nested caption.
        Assert.Equal(new[] { "panel", "caption", "after" }, items.Select(i => i.Widget.Name));
        // The panel runs from (100, 100) to (500, 300). The caption's bottom right corner sits on
        // the panel's, so it starts at (500 - 100, 300 - 40).
        Assert.Equal(new ScreenRect(400, 260, 100, 40), items[1].Rect);
    }

    [Fact]
    public void Local_scale_resizes_about_the_pivot_and_carries_to_children()
    {
        var scene = Built(s =>
        {
            var badge = s.CreateObject("badge");
            badge.Transform.LocalScale = new Vector3(2, 2, 1);
            badge.AddComponent<Image>(i => { i.Anchor = new Vector2(0.5f, 0.5f); i.Offset = new Vector2(100, 0); i.Size = new Vector2(50, 50); });
            s.CreateObject("count", badge.Transform).AddComponent<Label>(l => { l.Anchor = Vector2.Zero; l.Pivot = Vector2.Zero; l.Offset = new Vector2(5, 5); l.Size = new Vector2(10, 10); });
        });
        var items = Collect(scene).Widgets.AsSpan().ToArray();
        // The centre is (640 + 100, 360). The doubled 100 pixel square grows evenly around it,
        // which relies on the default pivot being the middle.
        Assert.Equal(new ScreenRect(740 - 50, 360 - 50, 100, 100), items[0].Rect);
        // The parent's scale applies to the child's offset as well as its size: 5 becomes 10 and
        // 10 becomes 20, counted from the badge's corner at (690, 310).
        Assert.Equal(new ScreenRect(690 + 10, 310 + 10, 20, 20), items[1].Rect);
        Assert.Equal(2f, items[1].TextScale);
    }

    [Fact]
    public void Inactive_subtrees_are_skipped_and_hidden_widgets_still_place_their_children()
    {
        var scene = Built(s =>
        {
            var off = s.CreateObject("off");
            off.AddComponent<Label>();
            s.CreateObject("under off", off.Transform).AddComponent<Label>();
            off.SetActive(false);
            var hidden = s.CreateObject("hidden");
            hidden.AddComponent<Image>(i => i.Visible = false);
            s.CreateObject("shown", hidden.Transform).AddComponent<Label>();
        });
        // A hidden widget stays in the collected list, so code that reads the list has to test
        // Visible itself; an inactive object drops out together with its children.
        Assert.Equal(new[] { "hidden", "shown" }, Collect(scene).Widgets.AsSpan().ToArray().Select(i => i.Widget.Name));
    }

    [Fact]
    public void The_topmost_visible_button_under_the_pointer_is_hit()
    {
        Button? below = null, above = null;
        var scene = Built(s =>
        {
            below = s.CreateObject("below").AddComponent<Button>(b => b.Size = new Vector2(200, 200));
            above = s.CreateObject("above").AddComponent<Button>(b => b.Size = new Vector2(50, 50));
            // Created last and largest, this button would win every hit inside it if visibility
            // were ignored.
            s.CreateObject("hidden").AddComponent<Button>(b => { b.Size = new Vector2(400, 400); b.Visible = false; });
        });
        var collected = Collect(scene);
        Assert.Same(above, HudRenderer.HitButton(collected, new Vector2(640, 360), out var rect));
        Assert.Equal(new ScreenRect(615, 335, 50, 50), rect);
        // The small button spans 615 to 665 across and 335 to 385 down, so (700, 300) misses it
        // but falls within the large one's 540 to 740 by 260 to 460.
        Assert.Same(below, HudRenderer.HitButton(collected, new Vector2(700, 300), out _));
        Assert.Null(HudRenderer.HitButton(collected, new Vector2(10, 10), out _));
    }
}

public class ButtonTests
{
    /// <summary>
    /// The button is created inside the build callback, so it is caught in a local; it is set by
    /// the time Start returns.
    /// </summary>
    private static (Engine Engine, Button Button) OneButton()
    {
        Button? button = null;
        var engine = HeadlessGame.Start(s => button = s.CreateObject("b").AddComponent<Button>()).Engine;
        return (engine, button!);
    }

    [Fact]
    public void Click_is_heard_only_while_the_button_can_be_used()
    {
        var (engine, button) = OneButton();
        var clicks = 0;
        button.Clicked += () => clicks++;

        button.Click();
        Assert.Equal(1, clicks);

        // Each condition is restored before the next is broken, so every refused click has a
        // single cause, and the count must stay at 1 throughout.
        button.Interactable = false;
        button.Click();
        button.Interactable = true;
        button.Visible = false;
        button.Click();
        button.Visible = true;
        button.GameObject.SetActive(false);
        button.Click();
        Assert.Equal(1, clicks);

        // Activated again first, so that destruction alone can be what silences the button. The
        // tick gives the engine a frame after Destroy before the click.
        button.GameObject.SetActive(true);
        engine.Scene.Destroy(button.GameObject);
        engine.Tick(1f / 60f);
        button.Click();
        Assert.Equal(1, clicks);
    }
}

public class SceneCollectorTests
{
    [Fact]
    public void World_matrices_match_the_transforms_and_hidden_things_are_left_out()
    {
        Transform? leaf = null;
        var engine = HeadlessGame.Start(s =>
        {
            // Three levels with rotations and uneven scales are used because a wrong order of
            // multiplication would go unnoticed with plain offsets.
            var root = s.CreateObject("root");
            root.Transform.LocalPosition = new Vector3(5, 0, 2);
            root.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            root.Transform.LocalScale = new Vector3(2, 1, 2);
            var mid = s.CreateObject("mid", root.Transform);
            mid.Transform.LocalPosition = new Vector3(0, 1, 1);
            mid.Transform.LocalEulerAngles = new Vector3(10, 0, 20);
            var end = s.CreateObject("leaf", mid.Transform);
            end.Transform.LocalPosition = new Vector3(1, 0, 0);
            end.AddComponent<ShapeRenderer>(r => r.Material = new Material("m", Rgba.White));
            end.AddComponent<BlobShadow>();
            end.AddComponent<WorldText>(t => t.Text = "+1");
            leaf = end.Transform;

            // From here on, each object has one reason to be left out: no material, not visible,
            // empty text, or an inactive parent.
            s.CreateObject("no material").AddComponent<ShapeRenderer>();
            s.CreateObject("invisible").AddComponent<ShapeRenderer>(r => { r.Material = new Material("m", Rgba.White); r.Visible = false; });
            s.CreateObject("empty text").AddComponent<WorldText>();
            var off = s.CreateObject("off");
            s.CreateObject("under off", off.Transform).AddComponent<ShapeRenderer>(r => r.Material = new Material("m", Rgba.White));
            off.SetActive(false);
        }).Engine;
        var collector = new SceneCollector();
        collector.Collect(engine.Scene, 1280, 720);

        // Single does two jobs: the leaf's shape must be there, and none of the excluded ones may
        // be.
        var shape = Assert.Single(collector.Shapes.AsSpan().ToArray());
        // The transform's own matrix is the reference, compared cell by cell with a small
        // tolerance for float rounding.
        var expected = leaf!.LocalToWorld;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++) Assert.Equal(expected[r, c], shape.World[r, c], 0.0001f);
        }
        // Shadow and text sit on the same object as the shape, so both must report the leaf's
        // world position, and the empty text must not have been collected.
        Assert.True(Vector3.Distance(leaf.Position, Assert.Single(collector.Shadows.AsSpan().ToArray()).Position) < 1e-4f);
        Assert.True(Vector3.Distance(leaf.Position, Assert.Single(collector.Texts.AsSpan().ToArray()).Position) < 1e-4f);
    }
}
