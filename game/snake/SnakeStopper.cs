using Talvorin.Guidance;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// The head's trigger: while it overlaps a wall the head is pulled along the wall, the way along it
/// nearest to where the head is going, the camera widens and steering goes sluggish until the mover
/// wins its turn speed back. Pulled the way it was going, the head slides with the stick, and where
/// two walls meet it stays in the corner the stick holds it in.
/// </summary>
public sealed class SnakeStopper : Behaviour
{
    public const float WallPull = 0.4f;
    public const float WallFieldOfView = 72f;
    public const float WallTurnSpeed = 0.2f;

    [Wired]
    internal SnakeMover? _snakeMover;
    [Wired]
    internal ScaleCamera? _scaleCamera;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<Wall>() is not { } wall || _snakeMover == null) return;
        var head = _snakeMover.Transform;
        head.Rotation = MathUtil.Nlerp(head.Rotation, MathUtil.LookRotation(wall.Along(head.Forward)), WallPull);
        _scaleCamera?.SetScale(WallFieldOfView);
        _snakeMover.SetTurnSpeed(WallTurnSpeed);
    }

    /// <summary>Clear of the wall, the view closes in again.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Wall>() != null) _scaleCamera?.ResetScale();
    }
}
