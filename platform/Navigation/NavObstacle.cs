using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Marks what agents walk around: the ground under its object's solid colliders, or, on an object without any,
/// under its own box (<see cref="Center"/> and <see cref="Size"/> in the object's local space, scaled with it),
/// is marked with <see cref="Area"/> in the scene's <see cref="NavGrid"/>. The grid is laid again whenever a
/// marked object comes into play or leaves it, so a building that is bought, or a pen that opens, is walked
/// around from then on.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavArea Area { get; set; } = NavArea.Solid;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Whether the marker takes part: on an object that is active in its scene.</summary>
    public bool IsActive => !IsDestroyed && Scene != null && GameObject.ActiveInHierarchy;

    internal override void EngineActivate() => Changed();

    internal override void EngineDeactivate() => Changed();

    private void Changed()
    {
        if (Scene?.FindService<NavGrid>() is { } grid) grid.Invalidate();
    }
}
