using Talvorin.Carrying;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Unlocking;

/// <summary>Who may fill a ring by standing on it.</summary>
public enum FillFillers
{
    /// <summary>Any carrier of a slot tower: the snake, the farmer or a helper snake.</summary>
    Tower,

    /// <summary>Any snake head, the player's or a helper's.</summary>
    SnakeHead,

    /// <summary>The player's snake head only.</summary>
    PlayerSnakeHead,
}

/// <summary>What the swell of a touched pad is measured against.</summary>
public enum SwellBase
{
    /// <summary>Fixed scales: the pad grows to <see cref="FillSwell.Touched"/> and shrinks to <see cref="FillSwell.Resting"/>.</summary>
    Fixed,

    /// <summary>Multiples of the visual's own scale, taken when the pad is created.</summary>
    WhenCreated,

    /// <summary>Multiples of the visual's own scale, taken each time something steps on.</summary>
    AtTouch,
}

/// <summary>How a pad's visual answers a touch: it grows to <see cref="Touched"/> and shrinks back to <see cref="Resting"/>.</summary>
public readonly record struct FillSwell(float Touched, float Resting, SwellBase Base)
{
    /// <summary>A quarter larger than the visual's scale taken when the pad is created.</summary>
    public static readonly FillSwell QuarterOfCreated = new(1.25f, 1f, SwellBase.WhenCreated);

    /// <summary>A quarter larger than the visual's scale taken at each touch.</summary>
    public static readonly FillSwell QuarterAtTouch = new(1.25f, 1f, SwellBase.AtTouch);

    /// <summary>The floor buttons' fixed 3.5 touched and 3 at rest.</summary>
    public static readonly FillSwell FloorButton = new(3.5f, 3f, SwellBase.Fixed);
}

/// <summary>
/// One kind of ring that fills while something stands on it: who may fill it, how much each fixed step adds
/// at the pace of whatever drives it, when it counts as full, whether stepping off empties it, and how the
/// pad swells on a touch. Portals, buying pads and travel gates all fill this way and differ only in these
/// numbers; the owner decides when its ring may fill at all (a paid bill, an affordable price) and what
/// happens when it is full.
/// </summary>
public sealed record FillKind
{
    /// <summary>A step that fills the ring at once.</summary>
    public const float AtOnce = float.PositiveInfinity;

    /// <summary>How long the swell and the shrink take, in seconds.</summary>
    public const float SwellSeconds = 0.1f;

    /// <summary>What the kind is called in logs and tests.</summary>
    public required string Name { get; init; }

    public required FillFillers Fillers { get; init; }

    /// <summary>Added per fixed step while the pace is below <see cref="PaceLimit"/>, or always when the pace does not matter; <see cref="AtOnce"/> fills at once.</summary>
    public required float SlowStep { get; init; }

    /// <summary>Added per fixed step while the pace is above <see cref="PaceLimit"/>.</summary>
    public float FastStep { get; init; }

    /// <summary>The pace that parts slow from fast (at exactly this pace nothing is added); none when the pace does not matter.</summary>
    public float? PaceLimit { get; init; }

    /// <summary>Full on reaching 1; otherwise only on passing it.</summary>
    public bool FullAtOne { get; init; }

    /// <summary>Stepping off empties the ring.</summary>
    public bool EmptiesOnLeave { get; init; } = true;

    public required FillSwell Swell { get; init; }

    /// <summary>The component that makes <paramref name="other"/> one who may fill this kind of ring (its tower or its head), or none.</summary>
    public Component? Filler(Collider other) => Fillers switch
    {
        FillFillers.Tower => other.GetComponent<SnakeSlotsPool>(),
        FillFillers.SnakeHead => other.GetComponent<SnakeHead>(),
        FillFillers.PlayerSnakeHead => other.GetComponent<SnakeHead>() is { IsHelper: false } head ? head : null,
        _ => null,
    };

    /// <summary>The fill after one fixed step of filling at <paramref name="pace"/>.</summary>
    public float Step(float fill, float pace)
    {
        if (PaceLimit is not { } limit || pace < limit) return SlowStep == AtOnce ? 1f : fill + SlowStep;
        return pace > limit ? fill + FastStep : fill;
    }

    public bool IsFull(float fill) => FullAtOne ? fill >= 1f : fill > 1f;

    /// <summary>The fill once the filler has stepped off.</summary>
    public float AfterLeave(float fill) => EmptiesOnLeave ? 0f : fill;

    /// <summary>When the pad is created: a swell measured then takes the visual's scale into <paramref name="baseScale"/>.</summary>
    public void MeasureWhenCreated(Transform? visual, ref float baseScale)
    {
        if (visual != null && Swell.Base == SwellBase.WhenCreated) baseScale = visual.LocalScale.X;
    }

    /// <summary>Something stepped on: the visual grows (a swell measured at touch first takes its scale into <paramref name="baseScale"/>).</summary>
    public void SwellOn(Transform? visual, ref float baseScale)
    {
        if (visual == null) return;
        if (Swell.Base == SwellBase.AtTouch) baseScale = visual.LocalScale.X;
        visual.ScaleTo(Swell.Base == SwellBase.Fixed ? Swell.Touched : baseScale * Swell.Touched, SwellSeconds);
    }

    /// <summary>The filler stepped off: the visual shrinks back.</summary>
    public void SwellOff(Transform? visual, float baseScale) =>
        visual?.ScaleTo(Swell.Base == SwellBase.Fixed ? Swell.Resting : baseScale * Swell.Resting, SwellSeconds);

    public override string ToString() => Name;
}
