using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Farms;

/// <summary>
/// A fill-to-buy pad: while a snake head stands on it and every stored balance covers its price, its
/// circle fills; full, it buys. Stepping on colours the price labels red or green (pointing the arrow at
/// where a missing resource is earned) and swells the pad; stepping off empties the circle, whitens the
/// labels and shrinks the pad back.
/// </summary>
public abstract class FillPad : Behaviour
{
    [Wired]
    internal ArrowMustGoToTarget? _arrowGoToTarget;
    [Wired]
    internal ArrowCanGoToTarget? _arrowCanGoToTarget;
    [Wired]
    internal TargetList? _targetList;
    [Wired]
    internal Image? _circleImage;
    internal float _percentFill;
    internal bool _goUp;
    internal List<int> money_value = new();

    // The visual's own scale, for a pad that swells from it (taken when the pad is created).
    internal float _currentScale = 1f;

    public float PercentFill => _percentFill;

    /// <summary>How the circle fills and the pad swells: a snake head on it, at a steady rate.</summary>
    public abstract FillKind FillKind { get; }

    /// <summary>The price in six lines (coins, chickens, ducks, sheep, pigs, cows), or none when nothing is for sale.</summary>
    protected abstract int[]? Price { get; }

    /// <summary>The price on sale now, in the same six lines; none when nothing is for sale.</summary>
    public IReadOnlyList<int>? PriceLines => Price;

    /// <summary>Rows of price labels, each indexed as the price lines (any may be missing).</summary>
    protected abstract IEnumerable<WorldText?[]> LabelRows { get; }

    /// <summary>What swells while the head stands on the pad.</summary>
    protected abstract Transform? Visual { get; }

    /// <summary>The circle is full: take the price and open what the pad sells.</summary>
    protected abstract void Buy(int[] price);

    protected override void OnCreated() => FillKind.MeasureWhenCreated(Visual, ref _currentScale);

    protected override void OnTriggerEnter(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _goUp = true;
        FillKind.SwellOn(Visual, ref _currentScale);
        ColorLabels();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _percentFill = FillKind.AfterLeave(_percentFill);
        _goUp = false;
        FillKind.SwellOff(Visual, _currentScale);
        Whiten();
    }

    protected override void OnFixedStep()
    {
        if (_goUp && Price is { } price && PadPrice.Affordable(price))
        {
            _percentFill = FillKind.Step(_percentFill, 0f);
            if (FillKind.IsFull(_percentFill))
            {
                _percentFill = 0f;
                Buy(price);
            }
        }
        if (_circleImage != null) _circleImage.FillAmount = _percentFill;
    }

    protected void ColorLabels()
    {
        if (Price is not { } price) return;
        foreach (var row in LabelRows) PadPrice.ColorLabels(row, price, _arrowGoToTarget, _targetList, money_value);
    }

    protected void Whiten()
    {
        foreach (var row in LabelRows) PadPrice.Whiten(row);
    }
}
