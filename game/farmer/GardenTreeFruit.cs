using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// A fruit on a tree: it grows at its point in the crown, shivers while it is ripe, drops to the ground
/// when the tree is shaken, and can then be caught like any other item. Taken, it leaves the registry and
/// its tree starts a new one at the same point.
/// </summary>
public sealed class GardenTreeFruit : Item, IGrowingItem
{
    public const float DefaultGrowSeconds = 10f;
    public const float FallSeconds = 0.6f;
    public const float ReadyShakeSeconds = 3f;
    public const float ReadyShakeStrength = 0.1f;

    internal float _growTime = DefaultGrowSeconds;
    [Wired(Optional = true, Why = "a fruit without its sparkle still ripens and falls")]
    internal GameObject? _readyFX;
    internal Transform? _currentSlot;
    internal Vector3 _startScale;

    private bool _hasStartScale;
    private bool _dropped;

    /// <summary>Raised when the fruit is taken.</summary>
    public event Action<GardenTreeFruit>? PickedUp;

    /// <summary>Raised when the fruit has ripened.</summary>
    public event Action<GardenTreeFruit>? Ripened;

    public Transform? CurrentSlot => _currentSlot;

    /// <summary>Lying on the ground (or on its way down) after a shake.</summary>
    public bool IsDropped => _dropped;

    public float GrowTime => _growTime;

    public void SetTreeSlot(Transform slot) => _currentSlot = slot;

    public void SetGrowTime(float seconds) => _growTime = seconds;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_hasStartScale) return;
        _startScale = Transform.LocalScale;
        _hasStartScale = true;
    }

    /// <summary>Grows from nothing to full size over the grow time; ripe, it sparkles, shivers and signs up for the fruit buyers.</summary>
    public override void GrowUp()
    {
        _isGrowed = false;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(_startScale, _growTime).OnComplete(Ripen);
    }

    private void Ripen()
    {
        _isGrowed = true;
        ShowReady(true);
        HelperTargetsPool.Instance?.AddFruitsItem(this);
        // A fruit brought back loose (not on a tree) lies on the ground already.
        if (_currentSlot == null) Land();
        Ripened?.Invoke(this);
    }

    /// <summary>Falls to the ground after <paramref name="delay"/> s; it can be caught once it lands.</summary>
    public void MoveDown(float delay)
    {
        _dropped = true;
        ShowReady(false);
        Transform.MoveYTo(0f, FallSeconds).SetEase(Ease.InBack).SetDelay(delay).OnComplete(Land);
    }

    private void Land()
    {
        _dropped = true;
        EnableCollider();
    }

    public override void TryToTake()
    {
        // Fruit belongs to no herd: taking it counts no farm down.
        _dieAction?.MarkOutsideHerd();
        base.TryToTake();
        PickedUp?.Invoke(this);
        if (_collider != null) _collider.Enabled = false;
        HelperTargetsPool.Instance?.RemoveFruitsItem(this);
        ShowReady(false);
    }

    private void ShowReady(bool ready)
    {
        if (ready)
        {
            _readyFX?.SetActive(true);
            Transform.ShakeScale(ReadyShakeSeconds, ReadyShakeStrength, 2, 20f).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        _readyFX?.SetActive(false);
        Transform.KillTweens();
        if (_hasStartScale && _isGrowed) Transform.LocalScale = _startScale;
    }

    protected override void OnDestroyed() => HelperTargetsPool.Instance?.RemoveFruitsItem(this);
}
