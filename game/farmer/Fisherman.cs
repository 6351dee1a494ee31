using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;

namespace Talvorin.Farmer;

/// <summary>
/// A fisherman bought at a pier: at every catch moment of his fishing he throws a fish ashore, pausing while
/// five of his fish lie there untaken. His fish left on the shore come back there at the next load.
/// </summary>
public sealed class Fisherman : Behaviour, IActivatableByPortal
{
    public const int DefaultMaxFishes = 5;

    [Wired]
    internal List<Fish> _fishTemplates = new();
    internal int _maxFishesCount = DefaultMaxFishes;
    [Wired]
    internal FishermanAnimator? _animator;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    internal int _currentFishesCount;
    /// <summary>The number of his shore's record.</summary>
    internal int _shoreId;
    [Wired(Optional = true, Why = "a fisherman without a splash throws fish all the same")]
    internal GameObject? _splash;

    private bool _restored;

    /// <summary>His fish lying untaken on the shore.</summary>
    public int CurrentFishesCount => _currentFishesCount;

    public int MaxFishesCount => _maxFishesCount;

    public bool CheckActivation() => true;

    /// <summary>Bought: he comes out onto his pier.</summary>
    public void Activate() => GameObject.SetActive(true);

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) { }

    protected override void OnEnabled()
    {
        Saves.Get.AddInt(Keys.FishermanOpen, 1);
        if (_animator != null) _animator.Catched += Catch;
        if (_restored) return;
        _restored = true;
        foreach (var fish in FishShore.Restore(this, Random, _fishTemplates, Transform.Position, _shoreId, _maxFishesCount, _sounds, _vibration))
        {
            fish.PickedUp += RemoveFish;
            _currentFishesCount++;
        }
    }

    protected override void OnDisabled()
    {
        if (_animator != null) _animator.Catched -= Catch;
    }

    /// <summary>A catch moment: a fish goes ashore unless five of his lie there already.</summary>
    public void Catch()
    {
        if (_currentFishesCount >= _maxFishesCount) return;
        var fish = FishShore.Throw(this, Random, _fishTemplates, Transform.Position, _shoreId, _sounds, _vibration, _splash);
        if (fish == null) return;
        _currentFishesCount++;
        fish.PickedUp += RemoveFish;
    }

    private void RemoveFish(Fish fish)
    {
        fish.PickedUp -= RemoveFish;
        _currentFishesCount--;
    }
}
