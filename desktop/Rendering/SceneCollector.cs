using System.Numerics;
using Talvorin.Desktop.Hud;
using Talvorin.Platform;

namespace Talvorin.Desktop.Rendering;

/// <summary>A growable array of structs that keeps its storage between frames.</summary>
internal sealed class StructList<T> where T : struct
{
    private T[] _items;

    public StructList(int capacity = 64) => _items = new T[capacity];

    public int Count { get; private set; }

    public T[] Items => _items;

    public ref T this[int index] => ref _items[index];

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Empties the list and lets go of every item it ever held, so nothing it held is kept alive by it.</summary>
    public void Release()
    {
        Array.Clear(_items);
        Count = 0;
    }

    /// <summary>Drops the items from <paramref name="count"/> on.</summary>
    public void Truncate(int count) => Count = Math.Min(Count, count);

    /// <summary>Writes <paramref name="items"/> from <paramref name="start"/> on, growing the list when they reach past its end.</summary>
    public void Write(int start, ReadOnlySpan<T> items)
    {
        var end = start + items.Length;
        if (end > _items.Length) Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        items.CopyTo(_items.AsSpan(start));
        Count = Math.Max(Count, end);
    }

    public void Add(in T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

/// <summary>
/// A shape to draw; <paramref name="Radius"/>: how far it reaches from its origin when the collector has tested it
/// against the view, or -1. A shape drawn from a note comes with its material and its mesh (<paramref name="Mesh"/>,
/// -1 when not known), so that laying it out needs nothing more from its renderer.
/// </summary>
internal readonly record struct ShapeItem(ShapeRenderer Renderer, Matrix4x4 World, float Radius = -1f, Material? Material = null, int Mesh = -1);

/// <summary>
/// A shape of a subtree that holds still, noted with its world matrix, how far it reaches from its origin, and what it
/// is drawn with: <paramref name="Material"/> is null when it was not drawn (hidden, or without a material). Showing,
/// hiding or giving a renderer another material changes what its object holds, so the note is taken again then.
/// </summary>
internal readonly record struct StillShape(ShapeRenderer Renderer, Matrix4x4 World, float Radius, Material? Material, int Mesh);

/// <summary>A blob shadow of a subtree that holds still, with where it stands.</summary>
internal readonly record struct StillShadow(BlobShadow Shadow, Vector3 Position);

internal readonly record struct ShadowItem(Vector3 Position, float Radius, float Strength);

/// <summary>A world text to draw: where it is and how much its object's scale grows or shrinks it.</summary>
internal readonly record struct TextItem(WorldText Text, Vector3 Position, float Scale);

/// <summary>A mesh built at run time, to draw with its object's world matrix.</summary>
internal readonly record struct MeshItem(MeshRenderer Renderer, Matrix4x4 World);

/// <summary>A widget with its rectangle in pixels and the pixels per reference pixel of its text.</summary>
internal readonly record struct WidgetItem(Widget Widget, ScreenRect Rect, float TextScale);

/// <summary>
/// One depth-first walk of the scene per frame, parents before children, skipping inactive subtrees:
/// world matrices are built on the way down, widgets are laid out inside their parents' rectangles.
/// Given the view, subtrees out of sight are passed by before any of their matrices is built: every object
/// with children remembers how far from its origin its subtree's drawings reached when it was last walked,
/// and one whose reach lies outside the view is walked again only every <see cref="RecheckFrames"/> frames,
/// or as soon as something in it is added, removed, switched on or off. Subtrees holding widgets or world
/// texts are always walked: the HUD is laid out on the screen, and a label may show beyond the view's edge.
/// A subtree without widgets that held still over a few frames (nothing in it or above it moved, nothing added or switched) is noted
/// once, its shapes with their world matrices and its exact reach, and drawn from that note until it moves: a
/// still subtree out of sight costs one test (its world texts are handed on whatever the view), one in sight a test per shape.
/// A subtree that moves as one, nothing under its top object having moved over a few frames (the body of a running
/// animal and the parts on it), is noted against its top object the same way and drawn from that note wherever the
/// top object stands: a matrix and a test per shape, without walking its objects.
/// </summary>
internal sealed class SceneCollector
{
    /// <summary>A subtree passed by as out of sight is walked again after this many frames, to learn how far it reaches now.</summary>
    public const int RecheckFrames = 12;

    /// <summary>
    /// A subtree is noted once it has held still for this many frames in a row: one that moves at every fixed step
    /// holds still only over the frames between two steps, and noting it would be wasted work.
    /// </summary>
    internal const int NoteAfterFrames = 6;

    /// <summary>
    /// A subtree is noted sooner once it has held still over this many fixed steps, however few frames were drawn in
    /// them: at a low frame rate, six frames are a third of a second, in which an animal that stopped is walked whole.
    /// </summary>
    internal const int NoteAfterSteps = 2;

    /// <summary>Reach added to what a subtree was last seen to cover, for what moved since.</summary>
    private const float ReachMargin = 3f;

    /// <summary>Reach of a world text about its anchor.</summary>
    private const float TextReach = 2f;

    public readonly StructList<ShapeItem> Shapes = new(1024);
    public readonly StructList<ShadowItem> Shadows = new(256);
    public readonly StructList<TextItem> Texts = new(64);
    public readonly StructList<WidgetItem> Widgets = new(128);
    public readonly StructList<MeshItem> Meshes = new(4);

    private float _alpha;
    private long _step;
    private int _frame;
    private int _walked;
    private ScreenRect _screen;
    private Frustum _view;
    private Func<ShapeRenderer, float>? _meshRadius;

    /// <summary>The index of the mesh a shape is drawn with, noted with still shapes; null: not noted.</summary>
    internal Func<ShapeRenderer, int>? MeshOf { get; set; }

    private int MeshIndex(ShapeRenderer shape) => MeshOf?.Invoke(shape) ?? -1;

    /// <summary>
    /// What the collector remembers of an object: the components it draws (most of an object's components draw
    /// nothing), and how far its subtree's drawings reached from its origin when it was last walked.
    /// </summary>
    private sealed class Note
    {
        public Component[] Drawables = [];
        public int DrawablesVersion = -1;

        // Each shape's unit-mesh radius and mesh, by its place among the drawables, for the collector that worked them out.
        public float[] UnitRadii = [];
        public int[] MeshIndices = [];
        public int ShapesVersion = -1;
        public SceneCollector? ShapesOwner;

        // The children worth walking (those that hold something to draw), while what the subtree holds stays the same:
        // most objects under a busy parent are empty (a spawner, a sound, a point), and fetching each to learn so cost
        // more than the rest of the walk of them.
        public GameObject[] Walked = [];
        public int WalkedChildrenVersion = -1;
        public float Radius;
        public bool Always; // holds widgets or world texts: never passed by
        public bool HasWidgets; // shown widgets are laid out on the screen each frame: never noted
        public int WalkedFrame = int.MinValue;
        public int WalkedVersion = -1;

        // The largest stretch of the world matrix, while the transform's stamp stays the one noted.
        public float AxisScale;
        public int ScaleStamp;
        public bool HasScale;

        // The stamps seen at the last walk: the same ones again mean the subtree held still since.
        public int SeenContent = -1, SeenSubtree, SeenWorld;
        public int StillFrames;
        public long ChangedAtStep; // the fixed step at which a change was last seen

        // The subtree as it stood when it was noted holding still: read together on every walk past it, so kept together.
        public HeldStill Held = new() { StillGeneration = -1, Groups = [] };

        // The subtree below the object as it stood against the object itself, while nothing under it moved: drawn
        // from there wherever the object goes (a running animal's body and its parts, carried along by its legs).
        public int SeenInner = -1, InnerFrames;
        public long InnerChangedAtStep;
        public bool Rigid;
        public SceneCollector? RigidOwner;
        public int RigidContent, RigidInner;
        public StillShape[] RigidShapes = [];
        public StillShadow[] RigidShadows = [];
    }

    /// <summary>A subtree as it stood when it was noted holding still, valid while the stamps stay these.</summary>
    private struct HeldStill
    {
        public bool Still;
        public int StillContent, StillSubtree, StillWorld;
        public Vector3 StillOrigin;
        public float StillRadius;
        public int StillGeneration;
        public SceneCollector? StillOwner; // whose store holds the items: two collectors may walk one scene
        public Slot ShapeSlot, ShadowSlot, TextSlot, HiddenSlot;
        public ShapeGroup[] Groups; // the noted shapes in runs of neighbours, each run with the sphere round it
    }

    /// <summary>A run of a still note's shapes, from <paramref name="Start"/> within the note, and a sphere holding them all.</summary>
    private readonly record struct ShapeGroup(int Start, int Count, Vector3 Centre, float Radius);

    /// <summary>Shapes in one run of a still note: the walk lists neighbours together (a fence's boards, a stall's crates).</summary>
    private const int GroupSize = 16;

    /// <summary>Where a note's items lie in the collector's store of still items, and how many it may hold there.</summary>
    private record struct Slot(int Start, int Count, int Room);

    // The items of every still subtree's note, each note's in a slot of its own. A note that outgrows its slot moves to
    // the end; when more than half the store lies unused that way, it is cleared and every note taken again.
    private readonly StructList<StillShape> _stillShapes = new(4096);
    private readonly StructList<StillShadow> _stillShadows = new(512);
    private readonly StructList<TextItem> _stillTexts = new(256);
    private readonly StructList<HiddenWidget> _stillHidden = new(64);
    private int _stillGeneration;
    private Scene? _scene; // the scene collected last
    private int _unusedShapes, _unusedShadows, _unusedTexts, _unusedHidden;

    /// <summary>A widget that was hidden when its subtree was noted: the note holds only while it stays hidden.</summary>
    private readonly record struct HiddenWidget(Widget Widget);

    /// <summary>What one object's walk found: how far its subtree reaches from its origin, and whether it may ever be passed by; <paramref name="Empty"/>: it draws nothing and holds nothing.</summary>
    private readonly record struct Visited(Vector3 Origin, float Radius, bool Always, bool Empty = false, bool Widgets = false);

    // What a still subtree being noted has drawn so far; only the outermost subtree being noted writes here.
    private readonly StructList<StillShape> _noting = new(256);
    private readonly StructList<StillShadow> _notingShadows = new(64);
    private readonly StructList<TextItem> _notingTexts = new(32);
    private readonly StructList<HiddenWidget> _notingHidden = new(16);
    private int _notingDepth;

    /// <summary>Subtrees passed by as out of sight in the last collection.</summary>
    public int SubtreesCulled { get; private set; }

    /// <summary>Shapes of walked objects left out of the last collection as out of sight, each on its own.</summary>
    public int ShapesPassedBy { get; private set; }

    public void Collect(Scene scene, float width, float height) => Collect(scene, width, height, null, null);

    /// <summary>Pixels at the foot of the window the HUD is laid out clear of.</summary>
    public float HudBottomInset { get; set; }

    /// <summary>Collects what can be seen through <paramref name="frustum"/>; <paramref name="meshRadius"/> gives a shape's unit-mesh radius.</summary>
    public void Collect(Scene scene, float width, float height, Frustum? frustum, Func<ShapeRenderer, float>? meshRadius)
    {
        _frame++;
        if (!ReferenceEquals(scene, _scene)) ForgetScene(scene);
        TidyStillStore();
        SubtreesCulled = 0;
        ShapesPassedBy = 0;
        _alpha = scene.Engine.Time.FixedAlpha;
        _step = scene.Engine.Time.FixedStepCount;
        Clear();
        // The HUD keeps clear of a strip along the window's foot (the banner).
        var screen = new ScreenRect(0, 0, width, MathF.Max(1f, height - HudBottomInset));
        _screen = screen;
        _meshRadius = frustum == null ? null : meshRadius;
        _view = frustum ?? default;
        var scale = new Vector2(WidgetLayout.ScreenScale(width, height));
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            Visit(o, Matrix4x4.Identity, settled: true, screen, scale);
        }
        _meshRadius = null;
    }

    private void Clear()
    {
        Shapes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Widgets.Clear();
        Meshes.Clear();
    }

    /// <summary>Collects a model (a template's tree, or any object's) turned by <paramref name="rotation"/> about the origin, ignoring its activity in a scene.</summary>
    public void CollectModel(GameObject root, Quaternion rotation)
    {
        Clear();
        if (!root.ActiveSelf || root.IsDestroyed) return;
        Visit(root, Matrix4x4.CreateFromQuaternion(rotation), settled: false, default, Vector2.One);
    }

    /// <summary>A sphere holding every collected shape, given each shape's unit-mesh radius; null when there are none.</summary>
    public (Vector3 Centre, float Radius)? Bounds(Func<ShapeRenderer, float> meshRadius)
    {
        if (Shapes.Count == 0) return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Shapes.Count; i++)
        {
            var (centre, radius) = Sphere(Shapes[i], meshRadius);
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
        }
        var middle = (min + max) * 0.5f;
        var outer = 0f;
        for (var i = 0; i < Shapes.Count; i++)
        {
            var (centre, radius) = Sphere(Shapes[i], meshRadius);
            outer = MathF.Max(outer, Vector3.Distance(centre, middle) + radius);
        }
        return (middle, outer);
    }

    private static (Vector3 Centre, float Radius) Sphere(in ShapeItem item, Func<ShapeRenderer, float> meshRadius)
    {
        return (item.World.Translation, meshRadius(item.Renderer) * MaxAxisScale(item.World));
    }

    /// <summary>The largest stretch a matrix gives any of its local axes: a bounding radius grows by it.</summary>
    public static float MaxAxisScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>Scale, then turn, then move, as one matrix.</summary>
    internal static Matrix4x4 Local(Vector3 scale, Quaternion rotation, Vector3 position) => Transform.Compose(scale, rotation, position);

    /// <summary>
    /// Walks one object and its subtree. <paramref name="settled"/>: the parent's matrix is its own world matrix (it and
    /// everything above it are drawn where they stand), so a settled object's world matrix comes from its transform,
    /// worked out once until something up its chain moves. Objects drawn between two fixed steps, and everything below
    /// them, are worked out each frame.
    /// </summary>
    private Visited Visit(GameObject obj, in Matrix4x4 parentWorld, bool settled, in ScreenRect parentRect, Vector2 parentScale)
    {
        var t = obj.Transform;
        var moving = t.MovesBetweenSteps;
        settled &= !moving;
        var culling = _meshRadius != null;
        var childCount = t.ChildCount;
        var version = t.ContentVersion;
        if (t.DrawNote is not Note note) t.DrawNote = note = new Note();
        var subtree = culling && childCount > 0;

        var still = false;
        if (subtree && settled)
        {
            var subtreeStamp = t.SubtreeStamp;
            var worldStamp = t.WorldStamp;
            if (note.Held.Still && note.Held.StillOwner == this && note.Held.StillGeneration == _stillGeneration && note.Held.StillContent == version && note.Held.StillSubtree == subtreeStamp && note.Held.StillWorld == worldStamp && StillHidden(note)) return DrawStill(note);
            var unchanged = note.SeenContent == version && note.SeenSubtree == subtreeStamp && note.SeenWorld == worldStamp;
            note.StillFrames = unchanged ? note.StillFrames + 1 : 0;
            if (!unchanged) note.ChangedAtStep = _step;
            still = HeldLongEnough(note.StillFrames, note.ChangedAtStep);
            note.SeenContent = version;
            note.SeenSubtree = subtreeStamp;
            note.SeenWorld = worldStamp;
            note.Held.Still = false;
        }

        if (note.DrawablesVersion != version) FindDrawables(obj, note, version);
        var components = note.Drawables;
        if (components.Length == 0 && childCount == 0) return new Visited(default, 0f, false, Empty: true);

        Matrix4x4 world;
        if (settled) world = t.LocalToWorld;
        else if (moving) world = Local(t.LocalScale, t.DrawLocalRotation(_alpha), t.DrawLocalPosition(_alpha)) * parentWorld;
        else world = t.LocalMatrix * parentWorld;
        var origin = world.Translation;

        // A subtree that is being noted is walked whole, seen or not.
        if (subtree && _notingDepth == 0 && !note.Always && note.WalkedVersion == version && note.WalkedFrame > _frame - RecheckFrames && !_view.Intersects(origin, note.Radius + ReachMargin))
        {
            SubtreesCulled++;
            return new Visited(origin, note.Radius, false);
        }

        if (subtree && !still && _notingDepth == 0 && !note.Always && RigidBelow(obj, note, version)) return DrawRigid(note, world, origin);

        var noting = still && _notingDepth == 0 && !note.HasWidgets;
        var notedShapes = _noting.Count;
        var notedShadows = _notingShadows.Count;
        var notedTexts = _notingTexts.Count;
        var notedHidden = _notingHidden.Count;
        if (noting) _notingDepth++;

        var axisScale = -1f;
        if (culling && components.Length > 0)
        {
            axisScale = settled ? SettledAxisScale(t, note, world) : MaxAxisScale(world);
            if (note.ShapesVersion != version || note.ShapesOwner != this) NoteShapes(note, version);
        }

        var localScale = t.LocalScale;
        var ownScale = parentScale * new Vector2(localScale.X, localScale.Y);
        var childRect = parentRect;
        var laidOut = false;
        var radius = 0f;
        var always = false;
        var widgets = false;

        for (var c = 0; c < components.Length; c++)
        {
            switch (components[c])
            {
                case ShapeRenderer shape:
                    var drawn = shape.Visible && shape.Material != null;
                    if (!culling)
                    {
                        if (drawn) Shapes.Add(new ShapeItem(shape, world));
                        break;
                    }
                    var shapeRadius = note.UnitRadii[c] * axisScale;
                    if (_notingDepth > 0) _noting.Add(new StillShape(shape, world, shapeRadius, drawn ? shape.Material : null, note.MeshIndices[c]));
                    radius = MathF.Max(radius, shapeRadius); // hidden ones too: they may show before the next walk
                    if (!drawn) break;
                    if (_view.Intersects(origin, shapeRadius)) Shapes.Add(new ShapeItem(shape, world, shapeRadius, shape.Material, note.MeshIndices[c]));
                    else ShapesPassedBy++;
                    break;
                case BlobShadow shadow:
                    if (_notingDepth > 0) _notingShadows.Add(new StillShadow(shadow, origin));
                    if (shadow.Strength > 0f && shadow.Radius > 0f) Shadows.Add(new ShadowItem(origin, shadow.Radius, shadow.Strength));
                    radius = MathF.Max(radius, MathF.Abs(origin.Y) + MathF.Max(shadow.Radius, 0f)); // drawn on the ground below
                    break;
                case WorldText text:
                    var textScale = new Vector3(world.M21, world.M22, world.M23).Length();
                    if (_notingDepth > 0) _notingTexts.Add(new TextItem(text, origin, textScale));
                    if (text.Visible && !string.IsNullOrEmpty(text.Text)) Texts.Add(new TextItem(text, origin, textScale));
                    radius = MathF.Max(radius, TextReach);
                    always = true;
                    break;
                case MeshRenderer mesh:
                    if (mesh.Visible && mesh.Material != null) Meshes.Add(new MeshItem(mesh, world));
                    // Its vertices change while its object holds still: never passed by, nor drawn from a note.
                    always = true;
                    widgets = true;
                    break;
                case Widget widget:
                    var rect = WidgetLayout.Place(widget, parentRect, parentScale, ownScale, onScreen: parentRect == _screen);
                    Widgets.Add(new WidgetItem(widget, rect, MathF.Abs(ownScale.Y)));
                    always = true;
                    if (widget.Visible) widgets = true;
                    else if (_notingDepth > 0) _notingHidden.Add(new HiddenWidget(widget)); // a data carrier, say: drawn by nobody
                    if (!laidOut)
                    {
                        childRect = rect;
                        laidOut = true;
                    }
                    break;
            }
        }

        var walked = childCount == 0 ? [] : WalkedChildren(t, note, version);
        for (var i = 0; i < walked.Length; i++)
        {
            var child = walked[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var seen = Visit(child, world, settled, childRect, ownScale);
            if (seen.Empty) continue;
            radius = MathF.Max(radius, Vector3.Distance(seen.Origin, origin) + seen.Radius);
            always |= seen.Always;
            widgets |= seen.Widgets;
        }

        if (subtree)
        {
            note.Radius = radius;
            note.Always = always;
            note.HasWidgets = widgets;
            note.WalkedVersion = version;
            note.WalkedFrame = _frame - (_walked++ % RecheckFrames); // rechecks of many subtrees spread over the frames
        }
        if (noting)
        {
            _notingDepth--;
            if (!widgets)
            {
                var fresh = note.Held.StillOwner != this || note.Held.StillGeneration != _stillGeneration;
                note.Held.ShapeSlot = Keep(_stillShapes, note.Held.ShapeSlot, fresh, _noting.AsSpan()[notedShapes..], ref _unusedShapes);
                note.Held.Groups = Groups(_noting.AsSpan()[notedShapes..], note.Held.Groups);
                note.Held.ShadowSlot = Keep(_stillShadows, note.Held.ShadowSlot, fresh, _notingShadows.AsSpan()[notedShadows..], ref _unusedShadows);
                note.Held.TextSlot = Keep(_stillTexts, note.Held.TextSlot, fresh, _notingTexts.AsSpan()[notedTexts..], ref _unusedTexts);
                note.Held.HiddenSlot = Keep(_stillHidden, note.Held.HiddenSlot, fresh, _notingHidden.AsSpan()[notedHidden..], ref _unusedHidden);
                note.Held.StillGeneration = _stillGeneration;
                note.Held.StillOwner = this;
                note.Held.StillOrigin = origin;
                note.Held.StillRadius = radius;
                note.Held.StillContent = note.SeenContent;
                note.Held.StillSubtree = note.SeenSubtree;
                note.Held.StillWorld = note.SeenWorld;
                note.Held.Still = true;
            }
            _noting.Truncate(notedShapes);
            _notingShadows.Truncate(notedShadows);
            _notingTexts.Truncate(notedTexts);
            _notingHidden.Truncate(notedHidden);
        }
        return new Visited(origin, radius, always, Widgets: widgets);
    }

    /// <summary>Puts a note's items in its slot of the store, or at the store's end when they no longer fit there.</summary>
    private static Slot Keep<T>(StructList<T> store, Slot slot, bool fresh, ReadOnlySpan<T> items, ref int unused) where T : struct
    {
        if (!fresh && items.Length <= slot.Room)
        {
            store.Write(slot.Start, items);
            return slot with { Count = items.Length };
        }
        if (!fresh) unused += slot.Room;
        var start = store.Count;
        store.Write(start, items);
        return new Slot(start, items.Length, items.Length);
    }

    /// <summary>The runs of <paramref name="shapes"/>, in <paramref name="reuse"/> when it has the room.</summary>
    private static ShapeGroup[] Groups(ReadOnlySpan<StillShape> shapes, ShapeGroup[] reuse)
    {
        var count = (shapes.Length + GroupSize - 1) / GroupSize;
        var groups = reuse.Length == count ? reuse : new ShapeGroup[count];
        for (var g = 0; g < count; g++)
        {
            var start = g * GroupSize;
            var run = shapes.Slice(start, Math.Min(GroupSize, shapes.Length - start));
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (ref readonly var s in run)
            {
                min = Vector3.Min(min, s.World.Translation);
                max = Vector3.Max(max, s.World.Translation);
            }
            var centre = (min + max) * 0.5f;
            var radius = 0f;
            foreach (ref readonly var s in run) radius = MathF.Max(radius, Vector3.Distance(centre, s.World.Translation) + s.Radius);
            groups[g] = new ShapeGroup(start, run.Length, centre, radius);
        }
        return groups;
    }

    /// <summary>
    /// A new scene (a trip, a retry): the notes of the last one died with its objects, but their items would stay in
    /// the store, holding the old scene and everything in it, load after load.
    /// </summary>
    private void ForgetScene(Scene scene)
    {
        _scene = scene;
        _stillShapes.Release();
        _stillShadows.Release();
        _stillTexts.Release();
        _stillHidden.Release();
        _noting.Release();
        _notingShadows.Release();
        _notingTexts.Release();
        _notingHidden.Release();
        Shapes.Release();
        Shadows.Release();
        Texts.Release();
        Widgets.Release();
        Meshes.Release();
        _rigidShapes.Release();
        _rigidShadows.Release();
        _found.Clear();
        _unusedShapes = _unusedShadows = _unusedTexts = _unusedHidden = 0;
        _stillGeneration++;
    }

    /// <summary>Clears the store of still items when most of it lies unused: every note is taken again as its subtree holds still.</summary>
    private void TidyStillStore()
    {
        if (_unusedShapes * 2 <= _stillShapes.Count && _unusedShadows * 2 <= _stillShadows.Count && _unusedTexts * 2 <= _stillTexts.Count && _unusedHidden * 2 <= _stillHidden.Count) return;
        _stillShapes.Clear();
        _stillShadows.Clear();
        _stillTexts.Clear();
        _stillHidden.Clear();
        _unusedShapes = _unusedShadows = _unusedTexts = _unusedHidden = 0;
        _stillGeneration++;
    }

    /// <summary>Works out the unit-mesh radius and the mesh of each of the note's shapes: they change only with what the object holds.</summary>
    private void NoteShapes(Note note, int version)
    {
        var components = note.Drawables;
        if (note.UnitRadii.Length != components.Length)
        {
            note.UnitRadii = new float[components.Length];
            note.MeshIndices = new int[components.Length];
        }
        for (var c = 0; c < components.Length; c++)
        {
            var shape = components[c] as ShapeRenderer;
            note.UnitRadii[c] = shape == null ? 0f : _meshRadius!(shape);
            note.MeshIndices[c] = shape == null ? -1 : MeshIndex(shape);
        }
        note.ShapesVersion = version;
        note.ShapesOwner = this;
    }

    /// <summary>The largest stretch of a settled object's world matrix, worked out again only when its stamp changes.</summary>
    private static float SettledAxisScale(Transform t, Note note, in Matrix4x4 world)
    {
        var stamp = t.WorldStamp;
        if (!note.HasScale || note.ScaleStamp != stamp)
        {
            note.AxisScale = MaxAxisScale(world);
            note.ScaleStamp = stamp;
            note.HasScale = true;
        }
        return note.AxisScale;
    }

    /// <summary>Whether the widgets hidden when the subtree was noted are hidden still.</summary>
    private bool StillHidden(Note note)
    {
        foreach (ref readonly var h in _stillHidden.AsSpan().Slice(note.Held.HiddenSlot.Start, note.Held.HiddenSlot.Count))
        {
            if (h.Widget.Visible) return false;
        }
        return true;
    }

    /// <summary>Draws a subtree from its note of when it held still: one test for the whole, then one per shape unless it lies wholly in view.</summary>
    private Visited DrawStill(Note note)
    {
        var origin = note.Held.StillOrigin;
        var reach = note.Held.StillRadius + ReachMargin; // a shape or a shadow may have grown since
        var shapes = _stillShapes.AsSpan().Slice(note.Held.ShapeSlot.Start, note.Held.ShapeSlot.Count);
        var shadows = _stillShadows.AsSpan().Slice(note.Held.ShadowSlot.Start, note.Held.ShadowSlot.Count);
        var texts = _stillTexts.AsSpan().Slice(note.Held.TextSlot.Start, note.Held.TextSlot.Count);
        var hidden = _stillHidden.AsSpan().Slice(note.Held.HiddenSlot.Start, note.Held.HiddenSlot.Count);
        if (_notingDepth > 0)
        {
            foreach (ref readonly var h in hidden) _notingHidden.Add(h);
            foreach (ref readonly var s in shapes) _noting.Add(s);
            foreach (ref readonly var s in shadows) _notingShadows.Add(s);
            foreach (ref readonly var t in texts) _notingTexts.Add(t);
        }
        // Texts whatever the view: a label may show beyond its edge.
        foreach (ref readonly var t in texts)
        {
            if (t.Text.Visible && !string.IsNullOrEmpty(t.Text.Text)) Texts.Add(t);
        }
        var hasTexts = texts.Length > 0 || hidden.Length > 0; // never passed by, as when walked
        if (!_view.Intersects(origin, reach))
        {
            SubtreesCulled++;
            return new Visited(origin, note.Held.StillRadius, hasTexts);
        }
        var whole = _view.Contains(origin, reach);
        foreach (var group in note.Held.Groups)
        {
            // A run's sphere first, then each shape's: they lie in the note, while a renderer is one more object to fetch.
            var all = whole;
            if (!all)
            {
                if (!_view.Intersects(group.Centre, group.Radius))
                {
                    ShapesPassedBy += group.Count;
                    continue;
                }
                all = _view.Contains(group.Centre, group.Radius);
            }
            for (var i = group.Start; i < group.Start + group.Count; i++)
            {
                ref readonly var s = ref shapes[i];
                if (!all && !_view.Intersects(s.World.Translation, s.Radius))
                {
                    ShapesPassedBy++;
                    continue;
                }
                if (s.Material != null) Shapes.Add(new ShapeItem(s.Renderer, s.World, s.Radius, s.Material, s.Mesh));
            }
        }
        for (var i = 0; i < shadows.Length; i++)
        {
            var shadow = shadows[i].Shadow;
            if (shadow.Strength > 0f && shadow.Radius > 0f) Shadows.Add(new ShadowItem(shadows[i].Position, shadow.Radius, shadow.Strength));
        }
        return new Visited(origin, note.Held.StillRadius, hasTexts);
    }

    /// <summary>
    /// Whether nothing under <paramref name="obj"/> has moved, turned, come or gone over the last frames, with its
    /// subtree noted against it (noted now when it has just held so long enough).
    /// </summary>
    private bool RigidBelow(GameObject obj, Note note, int version)
    {
        var inner = obj.Transform.StampBelow;
        if (note.Rigid && note.RigidContent == version && note.RigidInner == inner && note.RigidOwner == this) return true;
        note.Rigid = false;
        var unchanged = note.SeenInner == inner && note.RigidContent == version;
        note.InnerFrames = unchanged ? note.InnerFrames + 1 : 0;
        if (!unchanged) note.InnerChangedAtStep = _step;
        note.SeenInner = inner;
        note.RigidContent = version;
        if (!HeldLongEnough(note.InnerFrames, note.InnerChangedAtStep)) return false;
        _rigidShapes.Clear();
        _rigidShadows.Clear();
        if (!NoteRigid(obj, Matrix4x4.Identity, top: true))
        {
            note.InnerFrames = 0; // holds texts or widgets, or a part is drawn between two steps: walked as it is
            return false;
        }
        note.RigidShapes = Reuse(note.RigidShapes, _rigidShapes.AsSpan());
        note.RigidShadows = Reuse(note.RigidShadows, _rigidShadows.AsSpan());
        note.RigidInner = inner;
        note.RigidOwner = this; // its meshes are this collector's renderer's
        note.Rigid = true;
        return true;
    }

    /// <summary>
    /// Whether what was seen unchanged over <paramref name="frames"/> frames in a row, the last change at fixed step
    /// <paramref name="changedAtStep"/>, is worth a note: after a few frames, or sooner when steps went by without a change.
    /// </summary>
    private bool HeldLongEnough(int frames, long changedAtStep) =>
        frames >= NoteAfterFrames || (frames > 0 && _step - changedAtStep >= NoteAfterSteps);

    /// <summary><paramref name="items"/> in <paramref name="array"/> when it is as long (an animal stopping and starting again notes the same parts), else in a new one.</summary>
    private static T[] Reuse<T>(T[] array, ReadOnlySpan<T> items)
    {
        if (array.Length != items.Length) array = items.ToArray();
        else items.CopyTo(array);
        return array;
    }

    private readonly StructList<StillShape> _rigidShapes = new(64);
    private readonly StructList<StillShadow> _rigidShadows = new(8);

    /// <summary>Notes the shapes and shadows of a subtree against its top object; false where it holds anything else that draws.</summary>
    private bool NoteRigid(GameObject obj, in Matrix4x4 relative, bool top)
    {
        var t = obj.Transform;
        if (!top && t.MovesBetweenSteps) return false;
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case ShapeRenderer shape:
                    _rigidShapes.Add(new StillShape(shape, relative, _meshRadius!(shape), shape.Visible ? shape.Material : null, MeshIndex(shape)));
                    break;
                case BlobShadow shadow:
                    _rigidShadows.Add(new StillShadow(shadow, relative.Translation));
                    break;
                case WorldText or Widget:
                    return false;
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            if (!NoteRigid(child.GameObject, child.LocalMatrix * relative, top: false)) return false;
        }
        return true;
    }

    /// <summary>Draws a subtree from its note against its top object, which stands at <paramref name="world"/>.</summary>
    private Visited DrawRigid(Note note, in Matrix4x4 world, Vector3 origin)
    {
        var radius = 0f;
        foreach (ref readonly var s in note.RigidShapes.AsSpan())
        {
            var m = s.World * world;
            var shapeRadius = s.Radius * MaxAxisScale(m);
            var centre = m.Translation;
            radius = MathF.Max(radius, Vector3.Distance(centre, origin) + shapeRadius); // hidden ones too, as when walked
            if (s.Material == null) continue;
            if (_view.Intersects(centre, shapeRadius)) Shapes.Add(new ShapeItem(s.Renderer, m, shapeRadius, s.Material, s.Mesh));
            else ShapesPassedBy++;
        }
        foreach (ref readonly var s in note.RigidShadows.AsSpan())
        {
            var at = Vector3.Transform(s.Position, world);
            var shadow = s.Shadow;
            if (shadow.Strength > 0f && shadow.Radius > 0f) Shadows.Add(new ShadowItem(at, shadow.Radius, shadow.Strength));
            radius = MathF.Max(radius, Vector3.Distance(at, origin) + MathF.Abs(at.Y) + MathF.Max(shadow.Radius, 0f));
        }
        note.Radius = radius;
        note.WalkedVersion = note.RigidContent;
        note.WalkedFrame = _frame - (_walked++ % RecheckFrames);
        return new Visited(origin, radius, false);
    }

    private readonly List<Component> _found = new();
    private readonly List<GameObject> _children = new();

    /// <summary>The children of <paramref name="t"/> that are switched on and hold something to draw, or children that may.</summary>
    private GameObject[] WalkedChildren(Transform t, Note note, int version)
    {
        if (note.WalkedChildrenVersion == version) return note.Walked;
        _children.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.GameObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            if (child.ChildCount == 0)
            {
                // An empty leaf stays empty until a component or a child is added to it, which is a change of what this subtree holds.
                if (child.DrawNote is not Note own) child.DrawNote = own = new Note();
                if (own.DrawablesVersion != child.ContentVersion) FindDrawables(obj, own, child.ContentVersion);
                if (own.Drawables.Length == 0) continue;
            }
            _children.Add(obj);
        }
        note.Walked = _children.Count == 0 ? [] : _children.ToArray();
        note.WalkedChildrenVersion = version;
        _children.Clear();
        return note.Walked;
    }

    /// <summary>Notes which of the object's components draw, in their order.</summary>
    private void FindDrawables(GameObject obj, Note note, int version)
    {
        _found.Clear();
        foreach (var c in obj.Components)
        {
            if (c is ShapeRenderer or BlobShadow or WorldText or Widget or MeshRenderer) _found.Add(c);
        }
        note.Drawables = _found.Count == 0 ? [] : _found.ToArray();
        note.DrawablesVersion = version;
        _found.Clear();
    }
}
