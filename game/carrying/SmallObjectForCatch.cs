using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Carrying;

/// <summary>
/// A tiny catchable dressing the ground, such as a flower: about three in ten show each time the place loads,
/// each in one of its looks and facing its own way; a snake's head that touches one makes it vanish in a puff
/// and counts it. It never goes into the tower or the wallet.
/// </summary>
public sealed class SmallObjectForCatch : Behaviour
{
    /// <summary>Out of every hundred, how many stay hidden when they are enabled.</summary>
    public const int HiddenPercent = 70;

    [Wired]
    internal GameObject? _VFX;
    [Wired]
    internal GameObject[] _object = [];

    private bool _caught; // two heads can touch it in one step, before it is gone

    protected override void OnEnabled()
    {
        var random = Draws;
        if (random.Range(0, 100) < HiddenPercent)
        {
            GameObject.SetActive(false);
            return;
        }
        foreach (var look in _object) look?.SetActive(false);
        if (_object.Length > 0) _object[random.Range(0, _object.Length)]?.SetActive(true);
        Transform.Rotation = MathUtil.Euler(0, random.Range(0, 360), 0);
    }

    /// <summary>
    /// The flowers draw from a stream of their own, seeded like the game and running on from load to load: which
    /// of them show never changes what the herds, the crowds or the effects draw.
    /// </summary>
    private GameRandom Draws => SessionServices.Current.Get(() => new FlowerDraws(Random.Seed)).Random;

    private sealed class FlowerDraws(int seed)
    {
        public GameRandom Random { get; } = new(unchecked(seed * 31 + 7));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_caught || other.GetComponent<SnakeHead>() == null) return;
        _caught = true;
        if (_VFX != null) Instantiate(_VFX, Transform.Position, System.Numerics.Quaternion.Identity);
        var count = StoredRanges.Amount(Keys.FlowerCount);
        // A count at the top of its range stays there instead of turning negative.
        Saves.Get.AddInt(Keys.FlowerCount, count == int.MaxValue ? count : count + 1);
        Destroy(GameObject);
    }
}
