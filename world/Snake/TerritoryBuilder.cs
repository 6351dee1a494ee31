using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.World.Snake;

/// <summary>
/// The snake's painted territory: the painter on the player's head, a touch sphere on every body segment, and
/// the painted area itself, a see-through polygon laid on the ground (with its short-lived collider, which
/// counts off the farm animals inside) under the snake's root, so that it paints in every location. Helper
/// snakes get a painter of their own too, so that two snakes that touch each leave a marker.
/// </summary>
public static class TerritoryBuilder
{
    /// <summary>Height of the painted area above the ground, clear of the grass tiles and pad discs under it.</summary>
    public const float PaintHeight = 0.12f;

    /// <summary>The painting's colour: the yellow of the snake's own looks, which stands out on the grass of every location.</summary>
    public static readonly Rgba PaintColor = Rgba.Hex("#fdd835");

    public static void Build(FarmScene.Built built, SnakeTuning tuning)
    {
        var head = built.Head.GameObject;
        var snake = built.Grow.GameObject;
        var marker = GameObject.CreateTemplate("DieTrigger");
        marker.AddComponent<DieTrigger>();

        var area = PaintedArea(snake);
        var painter = Painter(head, tuning.HeadTriggerRadius * 0.9f, tuning.SegmentSize * 0.5f, marker);
        painter.AddComponent<PaintingTerritory>(p =>
        {
            p._meshGenerator = area;
            p._grow = built.Grow;
        });
        AddTouchSphere(built.SegmentTemplate, tuning.SegmentSize);

        if (built.Helpers?.Template.Transform.Find("SnakeHead") is { } helperHead)
            Painter(helperHead.GameObject, Homestead.HelpersBuilder.HeadSize * 0.6f, Homestead.HelpersBuilder.HeadSize * 0.5f, marker);
    }

    /// <summary>The painted area, with the shape it shows, its collider (off until a painting) and what that collider touches.</summary>
    private static MeshGenerator PaintedArea(GameObject snake)
    {
        var area = snake.CreateChild("Territory");
        area.Layer = Layers.Territory;
        // The outline runs below the segments' origins, which stand on the ground: the area is raised to lie just above it.
        area.Transform.LocalPosition = new Vector3(0, MeshGenerator.Drop + PaintHeight, 0);
        var material = new Material("Territory", PaintColor) { Unlit = true };
        var holder = area.AddComponent<MeshHolder>();
        var renderer = area.AddComponent<MeshRenderer>(r => r.Material = material);
        var collider = area.AddComponent<MeshCollider>(c =>
        {
            c.IsTrigger = true;
            c.Enabled = false;
        });
        area.AddComponent<MeshKiller>();
        return area.AddComponent<MeshGenerator>(g =>
        {
            g._newMeshMaterial = material;
            g._meshCollider = collider;
            g._meshFilter = holder;
            g._meshrenderer = renderer;
        });
    }

    /// <summary>A trigger sphere on a snake's head that meets the body's touch spheres and other snakes' painters.</summary>
    private static GameObject Painter(GameObject head, float radius, float height, GameObject marker)
    {
        var painter = head.CreateChild("PaintingTerritory");
        painter.Layer = Layers.TerritoryPainter;
        painter.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
            c.Center = new Vector3(0, height, 0);
        });
        painter.AddComponent<SnakeTrigger>(s => s._dieTrigger = marker);
        return painter;
    }

    /// <summary>
    /// A trigger sphere on the segment's own object, the one that carries its number, on a layer that meets only the
    /// painter. The segment's object holds no other collider: the body's solid colliders stay on their own children.
    /// </summary>
    private static void AddTouchSphere(GameObject segment, float segmentSize)
    {
        segment.Layer = Layers.TailTouch;
        segment.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = segmentSize * 0.45f;
            c.Center = new Vector3(0, segmentSize * 0.45f, 0);
        });
    }
}
