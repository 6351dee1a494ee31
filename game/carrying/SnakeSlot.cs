using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>One place in a carried tower: holds at most one item and pulses its marker on a level-up.</summary>
public sealed class SnakeSlot : Behaviour
{
    /// <summary>The marker's scale at the height of the level-up pulse.</summary>
    public const float PulseScale = 0.02f;
    public const float PulseSeconds = 1.5f;

    [Wired]
    internal Transform? _model;

    private Item? _currentItem;
    private double _pulseEndsAt = double.NegativeInfinity;

    public Item? CurrentItem => _currentItem;

    /// <summary>Whether the level-up pulse is waiting to start or running.</summary>
    public bool IsPulsing => Scene != null && Scene.Engine.Time.Time < _pulseEndsAt;

    public void SetCurrentItem(Item item) => _currentItem = item;

    public void ClearCurrentItem() => _currentItem = null;

    /// <summary>Swells the marker and lets it shrink back, after <paramref name="delay"/> s.</summary>
    public void ShowOnUpgrade(float delay)
    {
        _model?.ScaleTo(PulseScale, PulseSeconds).SetDelay(delay).SetLoops(2, LoopType.Yoyo);
        if (Scene != null) _pulseEndsAt = Scene.Engine.Time.Time + delay + PulseSeconds * 2f;
        Log.Diagnostic("UPGRSLOT");
    }
}
