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

    public void Add(in T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

internal readonly record struct ShapeItem(ShapeRenderer Renderer, Matrix4x4 World);

internal readonly record struct ShadowItem(Vector3 Position, float Radius, float Strength);

/// <summary>A world text to draw: where it is and how much its object's scale grows or shrinks it.</summary>
internal readonly record struct TextItem(WorldText Text, Vector3 Position, float Scale);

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
/// </summary>
internal sealed class SceneCollector
{
    /// <summary>A subtree passed by as out of sight is walked again after this many frames, to learn how far it reaches now.</summary>
    public const int RecheckFrames = 12;

    /// <summary>Reach added to what a subtree was last seen to cover, for what moved since.</summary>
    private const float ReachMargin = 3f;

    /// <summary>Reach of a world text about its anchor.</summary>
    private const float TextReach = 2f;

    public readonly StructList<ShapeItem> Shapes = new(1024);
    public readonly StructList<ShadowItem> Shadows = new(256);
    public readonly StructList<TextItem> Texts = new(64);
    public readonly StructList<WidgetItem> Widgets = new(128);

    private float _alpha;
    private int _frame;
    private int _walked;
    private ScreenRect _screen;
    private Frustum _view;
    private Func<ShapeRenderer, float>? _meshRadius;

    /// <summary>
    /// What the collector remembers of an object: the components it draws (most of an object's components draw
    /// nothing), and how far its subtree's drawings reached from its origin when it was last walked.
    /// </summary>
    private sealed class Note
    {
        public Component[] Drawables = [];
        public int DrawablesVersion = -1;
        public float Radius;
        public bool Always; // holds widgets or world texts: never passed by
        public int WalkedFrame = int.MinValue;
        public int WalkedVersion = -1;
    }

    /// <summary>What one object's walk found: how far its subtree reaches from its origin, and whether it may ever be passed by.</summary>
    private readonly record struct Visited(Vector3 Origin, float Radius, bool Always);

    /// <summary>Subtrees passed by as out of sight in the last collection.</summary>
    public int SubtreesCulled { get; private set; }

    /// <summary>Shapes of walked objects left out of the last collection as out of sight, each on its own.</summary>
    public int ShapesPassedBy { get; private set; }

    public void Collect(Scene scene, float width, float height) => Collect(scene, width, height, null, null);

    /// <summary>Collects what can be seen through <paramref name="frustum"/>; <paramref name="meshRadius"/> gives a shape's unit-mesh radius.</summary>
    public void Collect(Scene scene, float width, float height, Frustum? frustum, Func<ShapeRenderer, float>? meshRadius)
    {
        _frame++;
        SubtreesCulled = 0;
        ShapesPassedBy = 0;
        _alpha = scene.Engine.Time.FixedAlpha;
        Clear();
        var screen = new ScreenRect(0, 0, width, height);
        _screen = screen;
        _meshRadius = frustum == null ? null : meshRadius;
        _view = frustum ?? default;
        var scale = new Vector2(WidgetLayout.ScreenScale(width, height));
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            Visit(o, Matrix4x4.Identity, screen, scale);
        }
        _meshRadius = null;
    }

    private void Clear()
    {
        Shapes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Widgets.Clear();
    }

    /// <summary>Collects a model (a template's tree, or any object's) turned by <paramref name="rotation"/> about the origin, ignoring its activity in a scene.</summary>
    public void CollectModel(GameObject root, Quaternion rotation)
    {
        Clear();
        if (!root.ActiveSelf || root.IsDestroyed) return;
        Visit(root, Matrix4x4.CreateFromQuaternion(rotation), default, Vector2.One);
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

    /// <summary>Scale, then turn, then move, as one matrix: the rotation's rows stretched by the scale, the translation below them.</summary>
    internal static Matrix4x4 Local(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private Visited Visit(GameObject obj, in Matrix4x4 parentWorld, in ScreenRect parentRect, Vector2 parentScale)
    {
        var t = obj.Transform;
        var localScale = t.LocalScale;
        var world = Local(localScale, t.DrawLocalRotation(_alpha), t.DrawLocalPosition(_alpha)) * parentWorld;
        var origin = world.Translation;
        var children = t.Children;
        var culling = _meshRadius != null;

        var version = t.ContentVersion;
        if (t.DrawNote is not Note note) t.DrawNote = note = new Note();
        var subtree = culling && children.Count > 0;
        if (subtree && !note.Always && note.WalkedVersion == version && note.WalkedFrame > _frame - RecheckFrames && !_view.Intersects(origin, note.Radius + ReachMargin))
        {
            SubtreesCulled++;
            return new Visited(origin, note.Radius, false);
        }
        if (note.DrawablesVersion != version) FindDrawables(obj, note, version);

        var ownScale = parentScale * new Vector2(localScale.X, localScale.Y);
        var childRect = parentRect;
        var laidOut = false;
        var radius = 0f;
        var always = false;

        var components = note.Drawables;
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
                    var shapeRadius = _meshRadius!(shape) * MaxAxisScale(world);
                    radius = MathF.Max(radius, shapeRadius); // hidden ones too: they may show before the next walk
                    if (!drawn) break;
                    if (_view.Intersects(origin, shapeRadius)) Shapes.Add(new ShapeItem(shape, world));
                    else ShapesPassedBy++;
                    break;
                case BlobShadow shadow:
                    if (shadow.Strength > 0f && shadow.Radius > 0f) Shadows.Add(new ShadowItem(origin, shadow.Radius, shadow.Strength));
                    radius = MathF.Max(radius, MathF.Abs(origin.Y) + MathF.Max(shadow.Radius, 0f)); // drawn on the ground below
                    break;
                case WorldText text:
                    if (text.Visible && !string.IsNullOrEmpty(text.Text)) Texts.Add(new TextItem(text, origin, new Vector3(world.M21, world.M22, world.M23).Length()));
                    radius = MathF.Max(radius, TextReach);
                    always = true;
                    break;
                case Widget widget:
                    var rect = WidgetLayout.Place(widget, parentRect, parentScale, ownScale, onScreen: parentRect == _screen);
                    Widgets.Add(new WidgetItem(widget, rect, MathF.Abs(ownScale.Y)));
                    always = true;
                    if (!laidOut)
                    {
                        childRect = rect;
                        laidOut = true;
                    }
                    break;
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var seen = Visit(child, world, childRect, ownScale);
            radius = MathF.Max(radius, Vector3.Distance(seen.Origin, origin) + seen.Radius);
            always |= seen.Always;
        }

        if (subtree)
        {
            note.Radius = radius;
            note.Always = always;
            note.WalkedVersion = version;
            note.WalkedFrame = _frame - (_walked++ % RecheckFrames); // rechecks of many subtrees spread over the frames
        }
        return new Visited(origin, radius, always);
    }

    private readonly List<Component> _found = new();

    /// <summary>Notes which of the object's components draw, in their order.</summary>
    private void FindDrawables(GameObject obj, Note note, int version)
    {
        _found.Clear();
        foreach (var c in obj.Components)
        {
            if (c is ShapeRenderer or BlobShadow or WorldText or Widget) _found.Add(c);
        }
        note.Drawables = _found.Count == 0 ? [] : _found.ToArray();
        note.DrawablesVersion = version;
        _found.Clear();
    }
}
