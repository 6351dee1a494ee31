using System.Numerics;
using System.Runtime.CompilerServices;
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
/// Given the view, whole trees out of sight are passed by before any of their matrices is built: each
/// root remembers how far from its origin its drawings reached when it was last walked, and a root whose
/// reach lies outside the view is walked again only every <see cref="RecheckFrames"/> frames.
/// </summary>
internal sealed class SceneCollector
{
    /// <summary>A tree passed by as out of sight is walked again after this many frames, to learn how far it reaches now.</summary>
    public const int RecheckFrames = 12;

    /// <summary>Reach added to what a tree was last seen to cover, for what moved since.</summary>
    private const float ReachMargin = 3f;

    public readonly StructList<ShapeItem> Shapes = new(1024);
    public readonly StructList<ShadowItem> Shadows = new(256);
    public readonly StructList<TextItem> Texts = new(64);
    public readonly StructList<WidgetItem> Widgets = new(128);

    private readonly ConditionalWeakTable<GameObject, Reach> _reach = new();
    private float _alpha;
    private int _frame;
    private ScreenRect _screen;

    /// <summary>How far a root's drawings reached from its origin when it was last walked.</summary>
    private sealed class Reach
    {
        public float Radius;
        public bool Always; // has widgets: laid out on the screen, never out of sight
        public int WalkedFrame;
    }

    /// <summary>Roots passed by as out of sight in the last collection.</summary>
    public int RootsCulled { get; private set; }

    public void Collect(Scene scene, float width, float height) => Collect(scene, width, height, null, null);

    /// <summary>Collects what can be seen through <paramref name="frustum"/>; <paramref name="meshRadius"/> gives a shape's unit-mesh radius.</summary>
    public void Collect(Scene scene, float width, float height, Frustum? frustum, Func<ShapeRenderer, float>? meshRadius)
    {
        _frame++;
        RootsCulled = 0;
        _alpha = scene.Engine.Time.FixedAlpha;
        Shapes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Widgets.Clear();
        var screen = new ScreenRect(0, 0, width, height);
        _screen = screen;
        var scale = WidgetLayout.ScreenScale(width, height);
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent != null) continue;
            if (frustum is not { } view || meshRadius == null)
            {
                Visit(o, Matrix4x4.Identity, screen, new Vector2(scale));
                continue;
            }
            var origin = o.Transform.DrawLocalPosition(_alpha);
            var reach = _reach.GetValue(o, static _ => new Reach { WalkedFrame = int.MinValue });
            if (!reach.Always && reach.WalkedFrame > _frame - RecheckFrames && !view.Intersects(origin, reach.Radius + ReachMargin))
            {
                RootsCulled++;
                continue;
            }
            var (shapes, shadows, texts, widgets) = (Shapes.Count, Shadows.Count, Texts.Count, Widgets.Count);
            Visit(o, Matrix4x4.Identity, screen, new Vector2(scale));
            reach.WalkedFrame = _frame - (i % RecheckFrames); // rechecks of many roots spread over the frames
            reach.Always = Widgets.Count > widgets;
            reach.Radius = ReachOf(origin, shapes, shadows, texts, meshRadius);
        }
    }

    /// <summary>How far from <paramref name="origin"/> the items collected since the given counts reach.</summary>
    private float ReachOf(Vector3 origin, int shapes, int shadows, int texts, Func<ShapeRenderer, float> meshRadius)
    {
        var reach = 0f;
        for (var i = shapes; i < Shapes.Count; i++)
        {
            var (centre, radius) = Sphere(Shapes[i], meshRadius);
            reach = MathF.Max(reach, Vector3.Distance(centre, origin) + radius);
        }
        for (var i = shadows; i < Shadows.Count; i++) reach = MathF.Max(reach, Vector3.Distance(Shadows[i].Position, origin) + Shadows[i].Radius);
        for (var i = texts; i < Texts.Count; i++) reach = MathF.Max(reach, Vector3.Distance(Texts[i].Position, origin) + 2f);
        return reach;
    }

    /// <summary>Collects a model (a template's tree, or any object's) turned by <paramref name="rotation"/> about the origin, ignoring its activity in a scene.</summary>
    public void CollectModel(GameObject root, Quaternion rotation)
    {
        Shapes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Widgets.Clear();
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

    private void Visit(GameObject obj, in Matrix4x4 parentWorld, in ScreenRect parentRect, Vector2 parentScale)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        var localScale = t.LocalScale;
        var world = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(t.DrawLocalRotation(_alpha)) * Matrix4x4.CreateTranslation(t.DrawLocalPosition(_alpha)) * parentWorld;
        var ownScale = parentScale * new Vector2(localScale.X, localScale.Y);
        var childRect = parentRect;
        var laidOut = false;

        var components = obj.Components;
        for (var c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                case ShapeRenderer shape:
                    if (shape.Visible && shape.Material != null) Shapes.Add(new ShapeItem(shape, world));
                    break;
                case BlobShadow shadow:
                    if (shadow.Strength > 0f && shadow.Radius > 0f) Shadows.Add(new ShadowItem(world.Translation, shadow.Radius, shadow.Strength));
                    break;
                case WorldText text:
                    if (text.Visible && !string.IsNullOrEmpty(text.Text)) Texts.Add(new TextItem(text, world.Translation, new Vector3(world.M21, world.M22, world.M23).Length()));
                    break;
                case Widget widget:
                    var rect = WidgetLayout.Place(widget, parentRect, parentScale, ownScale, onScreen: parentRect == _screen);
                    Widgets.Add(new WidgetItem(widget, rect, MathF.Abs(ownScale.Y)));
                    if (!laidOut)
                    {
                        childRect = rect;
                        laidOut = true;
                    }
                    break;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, world, childRect, ownScale);
    }
}
