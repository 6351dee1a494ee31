using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// Anything the player can catch and carry: a farm animal, a crop, a fruit, a fish, a weapon. It is
/// taken into a tower slot, and later unloaded with a jump onto a market, stall, portal or bag.
/// </summary>
public class Item : Behaviour
{
    public const float JumpHeight = 10f;
    public const float JumpSeconds = 0.5f;
    public const float TakeScaleSeconds = 0.3f;

    internal WalletCurrencyType _walletCurrencyType;
    internal int _cost;
    [Wired(Optional = true, Why = "a catchable with no farm behind it tells nobody when it is taken")]
    internal AnimalFarmDieAction? _dieAction;
    internal float _scaleCoeff = 1f;
    [Wired(Optional = true, Why = "an item without a separate model scales nothing")]
    protected internal Transform? _model;
    protected Collider? _collider;

    private Transform? _currentTarget;
    private Vector3? _modelScale; // the model's own size, before any take shrank it
    private bool _toMarket;
    private bool _isUnloaded;
    private bool _withDie;
    private bool _isKept;
    protected bool _isGrowed;
    protected bool _isCutted = true;
    protected bool _isSeeded;

    /// <summary>Raised when an unload lands.</summary>
    public event Action<Item>? Unloaded;

    /// <summary>Raised when an unload lands anywhere but a stall that keeps the item on show.</summary>
    public event Action<Item>? UnloadedToMarket;

    public WalletCurrencyType WalletCurrencyType => _walletCurrencyType;

    public int Cost => _cost;

    public bool IsUnloaded => _isUnloaded;

    public bool IsGrowed => _isGrowed;

    public bool IsCutted => _isCutted;

    public bool IsSeeded => _isSeeded;

    public Collider? Collider => _collider;

    public AnimalFarmDieAction? DieAction => _dieAction;

    /// <summary>
    /// Counted in the stored record of what the player holds (see <see cref="KeptItems"/>): in one of the
    /// player's towers, or lying loose on the farm. It stops being counted when it is sold or paid away.
    /// </summary>
    public bool IsKept => _isKept;

    internal void SetKept(bool kept) => _isKept = kept;

    protected override void OnEnabled() => _collider = GetComponent<Collider>();

    /// <summary>Taken into a tower: the farm counts one fewer and the model shrinks by its factor.</summary>
    public virtual void TryToTake()
    {
        if (!_isCutted) return;
        _dieAction?.Take();
        if (_model == null) return;
        _model.KillTweens(complete: true); // a pop-in still playing settles first
        _modelScale ??= _model.LocalScale;
        _model.ScaleTo(_modelScale.Value * _scaleCoeff, TakeScaleSeconds);
    }

    public virtual void GrowUp() { }

    public virtual void Cut() { }

    public virtual void Seed() { }

    /// <summary>Sends the item to <paramref name="target"/> after <paramref name="delay"/> s; the last call before it leaves wins.</summary>
    public void Unload(Transform target, float delay, bool toMarket, bool withDie)
    {
        _currentTarget = target;
        _withDie = withDie;
        _toMarket = toMarket;
        Invoke(nameof(SetTarget), delay);
    }

    /// <summary>The unload's delayed step: jump into the target and land there.</summary>
    private void SetTarget()
    {
        if (_currentTarget == null || _currentTarget.IsDestroyed) return;
        Transform.SetParent(_currentTarget, true);
        Transform.JumpLocalTo(Vector3.Zero, JumpHeight, 1, JumpSeconds).OnComplete(Land);
    }

    private void Land()
    {
        Unloaded?.Invoke(this);
        Transform.PunchScale(Transform.LocalScale * 0.7f, 0.5f, 10, 1f);
        _isUnloaded = true;
        if (!_toMarket) UnloadedToMarket?.Invoke(this);
        if (_withDie) _dieAction?.Die();
        else _dieAction?.Unload();
    }

    /// <summary>Makes the item catchable again after <paramref name="delay"/> s.</summary>
    public void EnableColliderDelayed(float delay) => Invoke(nameof(EnableCollider), delay);

    public void EnableCollider()
    {
        if (_collider != null) _collider.Enabled = true;
    }
}
