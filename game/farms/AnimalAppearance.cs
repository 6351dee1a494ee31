using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>A new animal pops into the pen: a short wobble of its size that settles back to its own scale.</summary>
public sealed class AnimalAppearance : Behaviour
{
    public const float ShakeSeconds = 0.25f;
    public const float SettleSeconds = 0.1f;

    protected override void OnFirstFrame()
    {
        var scale = Transform.LocalScale;
        Transform.ShakeScale(ShakeSeconds, 1.5f, 15, 90f, true);
        Transform.ScaleTo(scale, SettleSeconds).SetDelay(ShakeSeconds);
    }
}
