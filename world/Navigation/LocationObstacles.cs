using System.Numerics;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.World.Farms;

namespace Talvorin.World.Navigation;

/// <summary>
/// Lays the obstacles of the active location into its scene's navigation grid: the walls, every solid static
/// collider on a wall or prop layer that stands in a walker's way (fences, buildings), whatever carries a
/// <see cref="NavObstacle"/> of its own (water, houses), and the inside of every pen, which only walkers let in
/// (the helper snakes) enter, through its opening. Each such object gets a marker the first time it is seen,
/// active or not, so the grid is laid again when it comes into play or leaves it. The grid covers the
/// obstacles of the active location and a little beyond; the other locations are inactive and leave no trace.
/// </summary>
public sealed class LocationObstacles : INavGridSource
{
    /// <summary>The layers whose solid static colliders walkers go around.</summary>
    public static readonly LayerMask ObstacleLayers = LayerMask.Of(Layers.Wall, Layers.Prop);

    public const float CellSize = 1f;

    /// <summary>How far walkers keep from every obstacle: about a stickman's half width.</summary>
    public const float Clearance = 0.5f;

    /// <summary>A collider whose top stays below this height is stepped over; one whose bottom is above <see cref="HighestBottom"/> is walked under.</summary>
    public const float LowestTop = 0.05f;

    public const float HighestBottom = 2f;

    /// <summary>How far the grid reaches beyond the outermost obstacle.</summary>
    private const float Margin = 2f;

    /// <summary>The farthest from the origin a grid reaches, whatever stands in the scene.</summary>
    private const float Reach = 400f;

    private readonly Scene _scene;
    private readonly List<NavObstacle> _markers = new();
    private readonly List<AnimalFarm> _farms = new();

    private LocationObstacles(Scene scene) => _scene = scene;

    /// <summary>Gives the scene's grid its obstacles (once; a second call changes nothing).</summary>
    public static void Attach(Scene scene)
    {
        var grid = NavGrid.Of(scene);
        if (grid.Source is LocationObstacles) return;
        grid.Source = new LocationObstacles(scene);
    }

    public void Build(NavGrid grid)
    {
        MarkPens();
        _markers.Clear();
        Bounds? covered = null;
        foreach (var obj in _scene.Objects)
        {
            if (obj.IsDestroyed) continue;
            var marker = obj.GetComponent<NavObstacle>() ?? MarkerFor(obj);
            if (marker == null) continue;
            _markers.Add(marker);
            if (NavGrid.BoundsOf(marker) is { } b) covered = covered is { } had ? had.Encapsulate(b) : b;
        }
        if (covered is not { } all) return;
        var min = Vector3.Max(all.Min - new Vector3(Margin), new Vector3(-Reach));
        var max = Vector3.Min(all.Max + new Vector3(Margin), new Vector3(Reach));
        if (max.X <= min.X || max.Z <= min.Z) return;
        grid.Begin(min.X, min.Z, max.X, max.Z, CellSize, Clearance);
        foreach (var marker in _markers) grid.Mark(marker);
    }

    /// <summary>Each pen's inside, by its fences: closed to walkers that keep out of enclosures.</summary>
    private void MarkPens()
    {
        _farms.Clear();
        _scene.FindAll(_farms, includeInactive: true);
        foreach (var farm in _farms)
        {
            if (farm.Transform.Parent is not { } pen || pen.GetComponent<NavObstacle>() != null) continue;
            pen.GameObject.AddComponent<NavObstacle>(o =>
            {
                o.Area = NavArea.Fenced;
                o.Center = new Vector3(0, FarmsBuilder.FenceHeight * 0.5f, 0);
                o.Size = new Vector3(FarmsBuilder.PenHalfSize * 2, FarmsBuilder.FenceHeight, FarmsBuilder.PenHalfSize * 2);
            });
        }
    }

    /// <summary>A solid marker for a wall, or for an object with a solid static collider on an obstacle layer in a walker's way; null for anything else.</summary>
    private static NavObstacle? MarkerFor(GameObject obj)
    {
        if (obj.GetComponent<Wall>() == null && !HasObstacleCollider(obj)) return null;
        return obj.AddComponent<NavObstacle>();
    }

    private static bool HasObstacleCollider(GameObject obj)
    {
        if (!ObstacleLayers.Contains(obj.Layer)) return false;
        foreach (var component in obj.Components)
        {
            if (component is not Collider { IsTrigger: false } collider || collider.IsDestroyed) continue;
            if (obj.GetComponentInParent<Rigidbody>() != null) return false; // it moves: a body, not ground
            var bounds = collider.Bounds;
            if (bounds.Max.Y >= LowestTop && bounds.Min.Y <= HighestBottom) return true;
        }
        return false;
    }
}
