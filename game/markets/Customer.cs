using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Markets;

/// <summary>
/// A stickman who comes to a stall for what it wishes. Served at the counter it takes each item into its own
/// hands with a happy face; with its wish complete, or its patience over (an angry face), it walks back the
/// way it came and is gone a while later.
/// </summary>
public sealed class Customer : Behaviour
{
    public const float TakeSeconds = 0.5f;

    /// <summary>Seconds from setting off home to being gone.</summary>
    public const float GoneAfter = 17f;

    [Wired]
    internal CustomerWish? _wish;
    [Wired]
    internal CustomerMover? _mover;
    [Wired]
    internal SnakeSlotsPool? _slotsPool;
    [Wired]
    internal List<EmojiEffect> _happyEmojiFXs = new();
    [Wired]
    internal List<EmojiEffect> _angryEmojiFXs = new();
    [Wired(Optional = true, Why = "a customer without sounds leaves in silence")]
    internal Sounds? _sounds;

    private bool _leaving;

    /// <summary>The customer sets off home.</summary>
    public event Action? MovingOut;

    public CustomerWish? Wish => _wish;

    public CustomerMover? Mover => _mover;

    /// <summary>What the customer carries.</summary>
    public SnakeSlotsPool? SlotsPool => _slotsPool;

    /// <summary>The customer has set off home.</summary>
    public bool IsLeaving => _leaving;

    protected override void OnEnabled()
    {
        if (_wish != null) _wish.WishComplited += MoveOut;
    }

    protected override void OnDisabled()
    {
        if (_wish != null) _wish.WishComplited -= MoveOut;
    }

    /// <summary>Takes a bought item into its hands, <paramref name="delay"/> s from now, with a happy face.</summary>
    public void TakeItem(Item item, float delay)
    {
        var t = item.Transform;
        t.KillTweens(complete: true); // its landing bounce settles first
        t.SetParent(Transform, true);
        t.MoveLocalTo(Vector3.Zero, TakeSeconds).SetDelay(delay);
        _slotsPool?.AddToSlot(item);
        Play(_happyEmojiFXs);
    }

    /// <summary>Walks back to where it came from, and is gone <see cref="GoneAfter"/> s later.</summary>
    public void MoveOut()
    {
        if (_leaving) return;
        _leaving = true;
        _mover?.MoveBack();
        MovingOut?.Invoke();
        Destroy(GameObject, GoneAfter);
    }

    /// <summary>Leaves angry.</summary>
    public void ShowEmoji()
    {
        Play(_angryEmojiFXs);
        _sounds?.WhooeSound();
        MoveOut();
    }

    private void Play(List<EmojiEffect> effects)
    {
        if (effects.Count == 0) return;
        effects[Random.Range(0, effects.Count)].Play();
    }
}
