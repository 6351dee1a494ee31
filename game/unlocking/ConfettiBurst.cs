/*
 * Starts a jump, a spin and a shrink on each child piece in the first frame, then schedules the
 * whole object's destruction.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>A burst of confetti: each child piece flies up and out, tumbling, shrinks away, and the burst clears itself.</summary>
public sealed class ConfettiBurst : Behaviour
{
    public const float FlightSeconds = 1.5f;
    /// <summary>
    /// Has to outlast the shrink, which ends at 1.5 - 0.2 + 0.4 = 1.7 seconds, or pieces would
    /// vanish half-shrunk.
    /// </summary>
    public const float Lifetime = 1.9f;

    internal float _spread = 9f;
    internal float _height = 10f;

    protected override void OnFirstFrame()
    {
        foreach (var piece in Transform.Children)
        {
            var angle = Random.Range(0f, MathF.Tau);
            // The 0.4 floor keeps pieces off the centre: 3.6 to 9 with _spread at 9.
            var reach = Random.Range(0.4f, 1f) * _spread;
            var target = new Vector3(MathF.Cos(angle) * reach, Random.Range(0.3f, 1f) * _height, MathF.Sin(angle) * reach);
            piece.JumpLocalTo(target with { Y = target.Y * 0.4f }, target.Y, 1, FlightSeconds).SetEase(Ease.OutQuad);
            piece.RotateLocalTo(new Vector3(Random.Range(-360f, 360f), Random.Range(-360f, 360f), 0f), FlightSeconds);
            piece.ScaleTo(0f, 0.4f).SetDelay(FlightSeconds - 0.2f);
        }
        Destroy(GameObject, Lifetime);
    }
}
