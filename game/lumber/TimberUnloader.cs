using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// Feeds the consumer the farmer stands at (a build pad, a house, a bonfire) from his stack, one log every
/// <see cref="_unloadTime"/> seconds, the last stacked first, until the consumer says it is full or he walks
/// away. A log a full consumer does not take stays on his back.
/// </summary>
public sealed class TimberUnloader : Behaviour
{
    internal float _unloadTime = 0.15f;
    [Wired]
    internal Stack? _stack;
    internal bool _inWoodBuilding;
    internal float _currentTime;
    internal ITimberAddable? _timberAddable;

    public bool IsUnloading => _inWoodBuilding;

    public ITimberAddable? Consumer => _timberAddable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ITimberAddable>() is not { } consumer || consumer == _timberAddable) return;
        if (_timberAddable != null) _timberAddable.Fulled -= FinishUnload;
        _timberAddable = consumer;
        consumer.Fulled += FinishUnload;
        _currentTime = 0f;
        _inWoodBuilding = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<ITimberAddable>() == null) return;
        FinishUnload();
    }

    protected override void OnDisabled() => FinishUnload();

    protected override void OnFixedStep()
    {
        if (!_inWoodBuilding) return;
        if (_currentTime >= _unloadTime)
        {
            UnloadTimber();
            _currentTime = 0f;
        }
        else
        {
            _currentTime += Time.FixedDeltaTime;
        }
    }

    /// <summary>
    /// Offers the top log to the consumer. What the consumer stores for it and the stack's record losing it
    /// are written together; a log it leaves where it is stays on the stack, still counted.
    /// </summary>
    public void UnloadTimber()
    {
        if (_stack == null || _timberAddable is not { } consumer || _stack.PeekTimber() is not { } timber) return;
        var stack = _stack.Transform;
        Saves.Get.Batch(() =>
        {
            consumer.AddTimber(timber);
            if (!timber.IsDelivered && !timber.IsDestroyed && timber.Transform.Parent == stack) return;
            timber.MarkDelivered();
            if (_stack.PeekTimber() == timber) _stack.TryGetTimber();
            TimberRecord.Delivered(timber);
        });
    }

    /// <summary>The consumer is full, or the farmer has left it: unloading stops.</summary>
    public void FinishUnload()
    {
        if (_timberAddable != null) _timberAddable.Fulled -= FinishUnload;
        _timberAddable = null;
        _inWoodBuilding = false;
    }
}
