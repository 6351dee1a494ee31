using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Desktop;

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

internal readonly record struct TextItem(WorldText Text, Vector3 Position);

/// <summary>A widget with its rectangle in pixels and the pixels per reference pixel of its text.</summary>
internal readonly record struct WidgetItem(Widget Widget, ScreenRect Rect, float TextScale);

/// <summary>
/// One depth-first walk of the scene per frame, parents before children, skipping inactive subtrees:
/// world matrices are built on the way down, widgets are laid out inside their parents' rectangles.
/// </summary>
internal sealed class SceneCollector
{
    public readonly StructList<ShapeItem> Shapes = new(1024);
    public readonly StructList<ShadowItem> Shadows = new(256);
    public readonly StructList<TextItem> Texts = new(64);
    public readonly StructList<WidgetItem> Widgets = new(128);

    public void Collect(Scene scene, float width, float height)
    {
        Shapes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Widgets.Clear();
        var screen = new ScreenRect(0, 0, width, height);
        var scale = WidgetLayout.ScreenScale(height);
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent == null) Visit(o, Matrix4x4.Identity, screen, new Vector2(scale));
        }
    }

    private void Visit(GameObject obj, in Matrix4x4 parentWorld, in ScreenRect parentRect, Vector2 parentScale)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        var localScale = t.LocalScale;
        var world = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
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
                    if (text.Visible && !string.IsNullOrEmpty(text.Text)) Texts.Add(new TextItem(text, world.Translation));
                    break;
                case Widget widget:
                    var rect = WidgetLayout.Place(widget, parentRect, parentScale, ownScale);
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
