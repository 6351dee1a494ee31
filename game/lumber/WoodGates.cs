using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>The two wooden doors in the wood area's fence: they swing open, outward, when the area opens.</summary>
public sealed class WoodGates : Behaviour
{
    public const float OpenSeconds = 1f;
    public static readonly Vector3 LeftOpen = new(0f, 90f, 0f);
    public static readonly Vector3 RightOpen = new(0f, -90f, 0f);

    [Wired]
    internal Transform? _leftDoor;
    [Wired]
    internal Transform? _rightDoor;

    public void Open()
    {
        _leftDoor?.RotateLocalTo(LeftOpen, OpenSeconds);
        _rightDoor?.RotateLocalTo(RightOpen, OpenSeconds);
    }
}
