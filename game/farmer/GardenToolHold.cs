using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Keeps a garden tool in the farmer's hand, whichever of his models is shown: after each frame's pose the
/// tool's grip takes the pose of the active model's tool point, in the farmer's own frame, so the tool moves
/// with him exactly as he is drawn.
/// </summary>
public sealed class GardenToolHold : Behaviour
{
    [Wired]
    internal Transform? _grip;

    /// <summary>The tool point in the right hand of each of the farmer's models.</summary>
    [Wired]
    internal List<Transform> _hands = new();

    [Wired]
    internal Transform? _farmer;

    protected override void OnEnabled() => Hold();

    protected override void OnLateFrame() => Hold();

    private void Hold()
    {
        if (_grip == null || _farmer == null) return;
        foreach (var hand in _hands)
        {
            if (!hand.GameObject.ActiveInHierarchy) continue;
            var turn = Quaternion.Inverse(_farmer.Rotation);
            _grip.LocalPosition = Vector3.Transform(hand.Position - _farmer.Position, turn);
            _grip.LocalRotation = turn * hand.Rotation;
            return;
        }
    }
}
