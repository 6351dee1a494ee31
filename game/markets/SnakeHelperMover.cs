using System.Collections;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// A helper snake's brain. While its tower has room it walks, on its navigation agent, to a random catchable
/// thing of its line (an arena human for a hunter) and picks the next one after every catch; with a full tower it
/// walks to its line's market point, where a portal open to helpers sells the load, leaving for a moment every
/// 10 s to get unstuck. After every sale its line is drawn again between farm and garden. A helper with nothing
/// to go for tries again every half second, with never more than one try waiting; one whose drawn line has
/// nothing to catch goes for the other line's things.
/// </summary>
public sealed class SnakeHelperMover : Behaviour
{
    public const float StartDelay = 1f;
    public const float RetryDelay = 0.5f;
    public const float RetargetAfter = 10f;
    public const float RetargetFor = 2f;

    [Wired]
    internal SnakeSlotsPool? _slotsPool;
    [Wired(Optional = true, Why = "a helper without a way out of a jam waits at the market point until its load is sold")]
    internal Transform? _retargetPoint;
    internal NavAgent? _agent;
    internal Transform? _currentTarget;
    internal HelperTargetsPoolType _currentTargetsPool;
    internal Routine? _retargetRoutine;

    private HumanDieAction? _chased;
    private bool _listening;

    public HelperTargetsPoolType CurrentTargetsPool => _currentTargetsPool;

    public Transform? CurrentTarget => _currentTarget;

    public SnakeSlotsPool? SlotsPool => _slotsPool;

    public NavAgent? Agent => _agent;

    public void SetTargetsPoolType(HelperTargetsPoolType line) => _currentTargetsPool = line;

    protected override void OnCreated() => _agent = GetComponent<NavAgent>();

    protected override void OnEnabled() => Invoke(nameof(StartMove), StartDelay);

    protected override void OnDisabled()
    {
        if (_slotsPool != null && _listening)
        {
            _slotsPool.ItemAdded -= SetNextPoint;
            _slotsPool.ItemRemoved -= SetNextPoint;
        }
        _listening = false;
        Unchase();
        CancelInvoke();
    }

    private void StartMove()
    {
        if (_slotsPool != null && !_listening)
        {
            _slotsPool.ItemAdded += SetNextPoint;
            _slotsPool.ItemRemoved += SetNextPoint;
            _listening = true;
        }
        SetNextPoint();
    }

    protected override void OnFrame()
    {
        if (!_listening) return; // not started yet
        if (TargetMissing())
        {
            // One try at a time: while one waits, the frame does not start another.
            if (!IsInvoking(nameof(SetNextPoint))) SetNextPoint();
            return;
        }
        _agent?.SetDestination(_currentTarget!.Position);
    }

    /// <summary>A target never set, gone, or (a catchable thing) already taken by someone else.</summary>
    private bool TargetMissing()
    {
        if (_currentTarget == null || _currentTarget.IsDestroyed || _currentTarget.GameObject.IsDestroyed) return true;
        return _currentTarget.GetComponent<Item>() is { } item && (item.IsDestroyed || item.Collider is { Enabled: false });
    }

    /// <summary>Chooses where to go next: a thing to catch while there is room, the market point when full.</summary>
    private void SetNextPoint()
    {
        StopRoutine(_retargetRoutine);
        _retargetRoutine = null;
        var pool = HelperTargetsPool.Instance;
        if (_slotsPool != null && _slotsPool.CheckEmptySlots())
        {
            if (TargetMissing()) _currentTarget = null;
            var found = Pick(pool);
            if (found == null && _currentTargetsPool is HelperTargetsPoolType.FarmTargets or HelperTargetsPoolType.VegetablesTargets)
            {
                // Nothing of the drawn line to catch (no crop grown yet): the other line, rather than waiting at the
                // market for a crop that may never come.
                var other = _currentTargetsPool == HelperTargetsPoolType.FarmTargets ? HelperTargetsPoolType.VegetablesTargets : HelperTargetsPoolType.FarmTargets;
                var drawn = _currentTargetsPool;
                _currentTargetsPool = other;
                found = Pick(pool);
                if (found == null) _currentTargetsPool = drawn;
            }
            if (found != null) _currentTarget = found;
        }
        else if (_slotsPool != null)
        {
            var point = _currentTargetsPool switch
            {
                HelperTargetsPoolType.VegetablesTargets => pool?.GardenMarketPoint,
                HelperTargetsPoolType.FarmTargets => pool?.FarmMarketPoint,
                _ => null,
            };
            if (point != null) _currentTarget = point;
            _retargetRoutine = StartRoutine(Retarget());
            _currentTargetsPool = Random.Range(0, 2) == 0 ? HelperTargetsPoolType.FarmTargets : HelperTargetsPoolType.VegetablesTargets;
        }
        if (TargetMissing())
        {
            _currentTarget = null;
            if (!IsInvoking(nameof(SetNextPoint))) Invoke(nameof(SetNextPoint), RetryDelay);
            return;
        }
        _agent?.SetDestination(_currentTarget!.Position);
    }

    private Transform? Pick(HelperTargetsPool? pool)
    {
        if (pool == null) return null;
        switch (_currentTargetsPool)
        {
            case HelperTargetsPoolType.FruitTargets:
                var human = pool.GetRandomHuman();
                if (human == null) return null;
                Unchase();
                _chased = human;
                human.Died += SetNextPoint;
                return human.Transform;
            case HelperTargetsPoolType.VegetablesTargets:
                return pool.GetRandomVegetablesItem()?.Transform;
            case HelperTargetsPoolType.FarmTargets:
                return pool.GetRandomFarmItem()?.Transform;
            default:
                return null;
        }
    }

    private void Unchase()
    {
        if (_chased != null) _chased.Died -= SetNextPoint;
        _chased = null;
    }

    /// <summary>While a full helper heads to market: every 10 s it turns aside to its retarget point for 2 s.</summary>
    private IEnumerator Retarget()
    {
        var market = _currentTarget;
        while (true)
        {
            yield return new WaitSeconds(RetargetAfter);
            if (_retargetPoint != null) _currentTarget = _retargetPoint;
            yield return new WaitSeconds(RetargetFor);
            _currentTarget = market;
        }
    }
}
