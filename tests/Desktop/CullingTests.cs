using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Desktop.Rendering;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Desktop;

public class CullingTests
{
    private const float Width = 1280, Height = 720;

    private static readonly Frustum North = ViewProjection.LookAt(new Vector3(0, 2, -10), new Vector3(0, 2, 0), 60f, Width / Height).Frustum;

    private static GameObject Tree(Scene s, string name, Vector3 at)
    {
        var root = s.CreateObject(name);
        root.Transform.Position = at;
        root.CreateChild("box").AddComponent<ShapeRenderer>(r => r.Material = new Material(name, Rgba.White));
        return root;
    }

    private static List<string> Collected(SceneCollector collector, Scene scene)
    {
        collector.Collect(scene, Width, Height, North, _ => 0.9f);
        // The material the shape is laid out with: a noted shape brings its own.
        return Enumerable.Range(0, collector.Shapes.Count).Select(i => (collector.Shapes[i].Material ?? collector.Shapes[i].Renderer.Material)!.Name).ToList();
    }

    [Fact]
    public void ATreeOutOfSightIsPassedByAndFoundAgainSoonAfterItComesIntoView()
    {
        GameObject? far = null;
        var engine = HeadlessGame.Start(s =>
        {
            Tree(s, "ahead", new Vector3(0, 0, 5));
            far = Tree(s, "behind", new Vector3(0, 0, -40));
            s.CreateObject("hud").AddComponent<Image>(); // laid out on the screen wherever its object is
        }).Engine;
        var collector = new SceneCollector();

        Assert.Equal(["ahead"], Collected(collector, engine.Scene));
        Assert.Equal((0, 1), (collector.SubtreesCulled, collector.ShapesPassedBy)); // first seen: walked to learn its reach
        Assert.Equal(["ahead"], Collected(collector, engine.Scene));
        Assert.Equal((1, 0), (collector.SubtreesCulled, collector.ShapesPassedBy));
        Assert.Equal(1, collector.Widgets.Count);

        // Its drawing moves into view while the tree itself stays behind the camera.
        far!.Transform.Find("box")!.Position = new Vector3(0, 0, 5);
        var frames = 0;
        while (!Collected(collector, engine.Scene).Contains("behind")) Assert.InRange(++frames, 0, SceneCollector.RecheckFrames);
    }

    [Fact]
    public void ASubtreeOutOfSightIsPassedByInsideATreeThatIsSeen()
    {
        GameObject? behind = null;
        var engine = HeadlessGame.Start(s =>
        {
            var farm = Tree(s, "ahead", new Vector3(0, 0, 5));
            behind = Tree(s, "behind", new Vector3(0, 0, -40));
            behind.Transform.SetParent(farm.Transform);
        }).Engine;
        var collector = new SceneCollector();

        Assert.Equal(["ahead"], Collected(collector, engine.Scene));
        Assert.Equal(0, collector.SubtreesCulled);
        Assert.Equal(["ahead"], Collected(collector, engine.Scene));
        Assert.Equal(1, collector.SubtreesCulled);
    }

    public static TheoryData<string> ChangesInASubtree => new() { "child added", "child switched on", "component added" };

    /// <summary>What appears in a subtree passed by as out of sight is drawn in the very next frame, not after a recheck.</summary>
    [Theory]
    [MemberData(nameof(ChangesInASubtree))]
    public void AChangeInsideAPassedBySubtreeIsSeenAtOnce(string change)
    {
        GameObject? far = null;
        GameObject? hidden = null;
        var engine = HeadlessGame.Start(s =>
        {
            far = Tree(s, "behind", new Vector3(0, 0, -40));
            hidden = far.CreateChild("hidden");
            hidden.AddComponent<ShapeRenderer>(r => r.Material = new Material("shown", Rgba.White));
            hidden.SetActive(false);
        }).Engine;
        var collector = new SceneCollector();
        Collected(collector, engine.Scene);
        Assert.Empty(Collected(collector, engine.Scene));

        var inView = new Vector3(0, 0, 5);
        switch (change)
        {
            case "child added":
                var added = far!.CreateChild("added");
                added.Transform.Position = inView;
                added.AddComponent<ShapeRenderer>(r => r.Material = new Material("shown", Rgba.White));
                break;
            case "child switched on":
                hidden!.Transform.Position = inView;
                hidden.SetActive(true);
                break;
            case "component added":
                var box = far!.Transform.Find("box")!.GameObject;
                box.Transform.Position = inView;
                box.AddComponent<BlobShadow>(b => b.Radius = 1f);
                break;
        }
        var shapes = Collected(collector, engine.Scene);
        if (change == "component added") Assert.Single(collector.Shadows.AsSpan().ToArray());
        else Assert.Contains("shown", shapes);
    }

    [Fact]
    public void WithoutAViewEverythingIsCollected()
    {
        var engine = HeadlessGame.Start(s =>
        {
            Tree(s, "ahead", new Vector3(0, 0, 5));
            Tree(s, "behind", new Vector3(0, 0, -40));
        }).Engine;
        var collector = new SceneCollector();
        for (var i = 0; i < 3; i++) collector.Collect(engine.Scene, Width, Height);
        Assert.Equal(2, collector.Shapes.Count);
        Assert.Equal(0, collector.SubtreesCulled);
    }

    public static TheoryData<string> ChangesInAStillSubtree => new()
    {
        "shape moved out of sight", "parent moved out of sight", "renderer hidden", "renderer shown", "material taken away", "material swapped", "object switched off", "grown into sight",
    };

    /// <summary>
    /// A subtree that held still is drawn from the collector's note of it; whatever then changes in it, or above it, is
    /// drawn as it is in the very next frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesInAStillSubtree))]
    public void AStillSubtreeIsDrawnFromItsNoteUntilSomethingInItChanges(string change)
    {
        GameObject? group = null;
        GameObject? parent = null;
        var engine = HeadlessGame.Start(s =>
        {
            parent = s.CreateObject("parent");
            group = Tree(s, "ahead", new Vector3(0, 0, 5));
            group.Transform.SetParent(parent.Transform);
            var side = group.CreateChild("side");
            side.Transform.LocalPosition = new Vector3(0, 0, -40);
            side.AddComponent<ShapeRenderer>(r => r.Material = new Material("side", Rgba.White));
        }).Engine;
        var box = group!.Transform.Find("box")!;
        var boxRenderer = box.GameObject.GetComponent<ShapeRenderer>()!;
        if (change == "renderer shown") boxRenderer.Visible = false; // hidden while the subtree is noted
        var collector = new SceneCollector();
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 2; i++) Assert.Equal(change == "renderer shown" ? [] : ["ahead"], Collected(collector, engine.Scene));

        var side = group.Transform.Find("side")!;
        var expected = new List<string>();
        switch (change)
        {
            case "shape moved out of sight": box.LocalPosition = new Vector3(0, 0, -60); break;
            case "parent moved out of sight": parent!.Transform.Position = new Vector3(0, 0, -80); break;
            case "renderer hidden": boxRenderer.Visible = false; break;
            case "renderer shown":
                boxRenderer.Visible = true;
                expected = ["ahead"];
                break;
            case "material taken away": boxRenderer.Material = null; break;
            case "material swapped":
                boxRenderer.Material = new Material("painted", Rgba.White);
                expected = ["painted"];
                break;
            case "object switched off": box.GameObject.SetActive(false); break;
            case "grown into sight":
                side.LocalScale = new Vector3(1, 1, 100); // the long side now reaches into the view
                expected = ["ahead", "side"];
                break;
        }
        Assert.Equal(expected, Collected(collector, engine.Scene));
    }

    /// <summary>
    /// A shape that becomes another solid is laid out with that solid's mesh and tested with its reach in the very next
    /// frame: on its own under the root, walked every frame, or inside a subtree drawn from its note.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShapeThatBecomesAnotherSolidIsDrawnWithItsMeshAndReachAtOnce(bool inStillSubtree)
    {
        ShapeRenderer? ahead = null, behind = null;
        var engine = HeadlessGame.Start(s =>
        {
            var holder = inStillSubtree ? s.CreateObject("holder") : null;
            GameObject Leaf(string name, Vector3 at)
            {
                var leaf = holder == null ? s.CreateObject(name) : holder.CreateChild(name);
                leaf.Transform.Position = at;
                return leaf;
            }
            ahead = Leaf("ahead", new Vector3(0, 0, 5)).AddComponent<ShapeRenderer>(r => r.Material = new Material("ahead", Rgba.White));
            behind = Leaf("behind", new Vector3(0, 0, -40)).AddComponent<ShapeRenderer>(r => r.Material = new Material("behind", Rgba.White));
        }).Engine;
        // A sphere's mesh reaches fifty units, far enough from behind the camera into the view.
        var collector = new SceneCollector { MeshOf = r => (int)r.Shape };
        List<(string, int)> Collected()
        {
            collector.Collect(engine.Scene, Width, Height, North, r => r.Shape == Shape.Sphere ? 50f : 0.9f);
            return Enumerable.Range(0, collector.Shapes.Count).Select(i => (collector.Shapes[i].Renderer.Material!.Name, collector.Shapes[i].Mesh)).ToList();
        }
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 2; i++) Assert.Equal([("ahead", (int)Shape.Box)], Collected());

        ahead!.Shape = Shape.Cylinder;
        behind!.Shape = Shape.Sphere;
        Assert.Equal([("ahead", (int)Shape.Cylinder), ("behind", (int)Shape.Sphere)], Collected());
    }

    /// <summary>The world texts of a still subtree come from its note as they read now, in sight or not.</summary>
    [Fact]
    public void AStillSubtreesTextsAreHandedOnAsTheyReadNowInSightOrNot()
    {
        WorldText? sign = null;
        var engine = HeadlessGame.Start(s =>
        {
            var behind = Tree(s, "behind", new Vector3(0, 0, -40));
            sign = behind.CreateChild("sign").AddComponent<WorldText>(t => t.Text = "SELL");
        }).Engine;
        var collector = new SceneCollector();
        string[] Texts()
        {
            Collected(collector, engine.Scene);
            return collector.Texts.AsSpan().ToArray().Select(t => t.Text.Text).ToArray();
        }
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 2; i++) Assert.Equal(["SELL"], Texts());

        sign!.Text = "SOLD";
        Assert.Equal(["SOLD"], Texts());
        sign.Visible = false;
        Assert.Empty(Texts());
    }

    /// <summary>A hidden widget does not keep its subtree from being noted; shown, it is laid out in the very next frame.</summary>
    [Fact]
    public void AHiddenWidgetInAStillSubtreeIsLaidOutOnceShown()
    {
        Image? bar = null;
        var engine = HeadlessGame.Start(s =>
        {
            var sign = Tree(s, "sign", new Vector3(0, 0, 5));
            bar = sign.CreateChild("bar").AddComponent<Image>(i => i.Visible = false); // carries a fill amount, drawn by nobody
        }).Engine;
        var collector = new SceneCollector();
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 2; i++) Assert.Equal(["sign"], Collected(collector, engine.Scene));
        Assert.DoesNotContain(collector.Widgets.AsSpan().ToArray(), w => w.Widget.Visible);

        bar!.Visible = true;
        Assert.Equal(["sign"], Collected(collector, engine.Scene));
        Assert.Contains(collector.Widgets.AsSpan().ToArray(), w => w.Widget == bar);
    }

    /// <summary>
    /// A long row of shapes that holds still is drawn from its note exactly as when it was walked: the runs of
    /// neighbouring shapes passed by together are those wholly out of sight.
    /// </summary>
    [Fact]
    public void AStillRowOfManyShapesIsCulledFromItsNoteAsWhenWalked()
    {
        var engine = HeadlessGame.Start(s =>
        {
            var fence = s.CreateObject("fence");
            for (var i = 0; i < 60; i++)
            {
                var board = fence.CreateChild($"board{i}");
                board.Transform.LocalPosition = new Vector3(-90f + i * 3f, 0, 5f + (i % 7) * 4f);
                board.AddComponent<ShapeRenderer>(r => r.Material = new Material($"board{i}", Rgba.White));
            }
        }).Engine;
        var collector = new SceneCollector();
        var walked = Collected(collector, engine.Scene);
        Assert.InRange(walked.Count, 5, 55); // some of the row in sight, some out of it
        for (var i = 0; i < SceneCollector.NoteAfterFrames + 2; i++) Assert.Equal(walked, Collected(collector, engine.Scene));
    }

    public static TheoryData<string> ChangesUnderAMovingTop => new()
    {
        "none", "part moved out of sight", "part hidden", "part given another material", "part switched off", "part added",
    };

    /// <summary>
    /// A subtree whose top object moves every frame while its parts hold still (an animal's body running) is drawn
    /// where the top object stands now; whatever changes under it is drawn as it is in the very next frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesUnderAMovingTop))]
    public void ASubtreeMovingAsOneIsDrawnWhereItsTopStandsAndChangesShowAtOnce(string change)
    {
        GameObject? body = null;
        var engine = HeadlessGame.Start(s =>
        {
            body = s.CreateObject("body");
            body.Transform.Position = new Vector3(0, 0, 5);
            foreach (var (name, x) in new[] { ("head", 0.5f), ("tail", -0.5f) })
            {
                var part = body.CreateChild(name);
                part.Transform.LocalPosition = new Vector3(x, 1f, 0);
                part.AddComponent<ShapeRenderer>(r => r.Material = new Material(name, Rgba.White));
            }
        }).Engine;
        var collector = new SceneCollector();
        var frames = SceneCollector.NoteAfterFrames + 3;
        for (var i = 0; i < frames; i++)
        {
            body!.Transform.Position += new Vector3(0.1f, 0, 0);
            Assert.Equal(["head", "tail"], Collected(collector, engine.Scene));
        }

        body!.Transform.Position += new Vector3(0.1f, 0, 0);
        var head = body.Transform.Find("head")!;
        var expected = new List<string> { "head", "tail" };
        switch (change)
        {
            case "part moved out of sight":
                head.LocalPosition = new Vector3(0, 0, -60);
                expected.Remove("head");
                break;
            case "part hidden":
                head.GameObject.GetComponent<ShapeRenderer>()!.Visible = false;
                expected.Remove("head");
                break;
            case "part given another material":
                head.GameObject.GetComponent<ShapeRenderer>()!.Material = new Material("painted", Rgba.White);
                expected = ["painted", "tail"];
                break;
            case "part switched off":
                head.GameObject.SetActive(false);
                expected.Remove("head");
                break;
            case "part added":
                body.CreateChild("wing").AddComponent<ShapeRenderer>(r => r.Material = new Material("wing", Rgba.White));
                expected.Add("wing");
                break;
        }
        Assert.Equal(expected, Collected(collector, engine.Scene));
        var tail = collector.Shapes.AsSpan().ToArray().Single(x => x.Renderer.GameObject.Name == "tail");
        var at = body.Transform.Find("tail")!.Transform.Position;
        Assert.True(Vector3.Distance(at, tail.World.Translation) < 1e-4f, $"drawn at {tail.World.Translation}, stands at {at}");
    }
}
