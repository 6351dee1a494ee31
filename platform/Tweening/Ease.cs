namespace Talvorin.Platform;

/// <summary>
/// The shape of a tween's progress over its duration. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both. Back curves overshoot (Out) or pull back first (In); Elastic curves ring around
/// the end; Bounce curves bounce off the end; Flash curves flicker back and forth twice as they go.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    Flash,
    InFlash,
    OutFlash,
    InOutFlash,
}

/// <summary>Evaluates eases: progress in [0, 1] in, eased progress out.</summary>
public static class Eases
{
    private const float BackPull = 1.70158f;
    private const float ElasticTurn = 2f * MathF.PI / 3f;
    private const float FlashDepth = 0.15f;

    /// <summary>The families of curves; each is defined by its "In" form.</summary>
    private enum Curve
    {
        Sine,
        Quad,
        Cubic,
        Quart,
        Expo,
        Circ,
        Back,
        Elastic,
        Bounce,
        Flash,
    }

    /// <summary>
    /// The eased progress at <paramref name="t"/>. Every ease gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1;
    /// in between, Back, Elastic and Flash curves may leave [0, 1].
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => In(Curve.Sine, t),
            Ease.OutSine => Out(Curve.Sine, t),
            Ease.InOutSine => InOut(Curve.Sine, t),
            Ease.InQuad => In(Curve.Quad, t),
            Ease.OutQuad => Out(Curve.Quad, t),
            Ease.InOutQuad => InOut(Curve.Quad, t),
            Ease.InCubic => In(Curve.Cubic, t),
            Ease.OutCubic => Out(Curve.Cubic, t),
            Ease.InOutCubic => InOut(Curve.Cubic, t),
            Ease.InQuart => In(Curve.Quart, t),
            Ease.OutQuart => Out(Curve.Quart, t),
            Ease.InOutQuart => InOut(Curve.Quart, t),
            Ease.InExpo => In(Curve.Expo, t),
            Ease.OutExpo => Out(Curve.Expo, t),
            Ease.InOutExpo => InOut(Curve.Expo, t),
            Ease.InCirc => In(Curve.Circ, t),
            Ease.OutCirc => Out(Curve.Circ, t),
            Ease.InOutCirc => InOut(Curve.Circ, t),
            Ease.InBack => In(Curve.Back, t),
            Ease.OutBack => Out(Curve.Back, t),
            Ease.InOutBack => InOut(Curve.Back, t),
            Ease.InElastic => In(Curve.Elastic, t),
            Ease.OutElastic => Out(Curve.Elastic, t),
            Ease.InOutElastic => InOut(Curve.Elastic, t),
            Ease.InBounce => In(Curve.Bounce, t),
            Ease.OutBounce => Out(Curve.Bounce, t),
            Ease.InOutBounce => InOut(Curve.Bounce, t),
            Ease.Flash => t + Flicker(t),
            Ease.InFlash => In(Curve.Flash, t),
            Ease.OutFlash => Out(Curve.Flash, t),
            Ease.InOutFlash => InOut(Curve.Flash, t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    // The "Out" curve is the point reflection of the "In" curve; the "InOut" curve runs the "In" curve,
    // twice as fast, over the first half and its reflection over the second.
    private static float Out(Curve curve, float t) => 1f - In(curve, 1f - t);

    private static float InOut(Curve curve, float t) =>
        t < 0.5f ? In(curve, 2f * t) / 2f : 1f - In(curve, 2f - 2f * t) / 2f;

    private static float In(Curve curve, float t) => curve switch
    {
        Curve.Sine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Curve.Quad => t * t,
        Curve.Cubic => t * t * t,
        Curve.Quart => t * t * t * t,
        Curve.Expo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Curve.Circ => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Curve.Back => t * t * ((BackPull + 1f) * t - BackPull),
        Curve.Elastic => t <= 0f ? 0f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticTurn),
        Curve.Bounce => 1f - BounceOut(1f - t),
        Curve.Flash => t * t + Flicker(t) * t, // speeds up like a square, flickering harder as it goes
        _ => throw new ArgumentOutOfRangeException(nameof(curve), curve, "Unknown curve."),
    };

    /// <summary>Four parabolic hops, each lower than the one before, the last landing on 1.</summary>
    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>Two back-and-forth flickers that die away by the end; zero at both ends.</summary>
    private static float Flicker(float t) => FlashDepth * MathF.Sin(4f * MathF.PI * t) * (1f - t);
}
