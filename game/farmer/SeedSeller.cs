using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Farmer;

/// <summary>
/// The seed seller's stand: stepping up to it shows which seeds the player's level has opened, and the level
/// each sealed seed waits for. The snake and the farmer are both served; the card stays up while any part of
/// the visitor stands at the stand.
/// </summary>
public sealed class SeedSeller : Behaviour
{
    [Wired]
    internal GameObject? _sellerPopup;
    [Wired]
    internal List<SealedSeedUI> _sealedSeedsUI = new();

    /// <summary>The displayed level at which each seed opens, in seed order.</summary>
    internal List<int> _seedsOpenLevels = new();

    private int _visitors;

    public IReadOnlyList<int> SeedsOpenLevels => _seedsOpenLevels;

    /// <summary>Whether seed <paramref name="seed"/> is open at displayed level <paramref name="level"/> (the bought level + 1).</summary>
    public bool IsOpen(int seed, int level) => seed >= 0 && seed < _seedsOpenLevels.Count && level >= _seedsOpenLevels[seed];

    protected override void OnDisabled()
    {
        _visitors = 0;
        _sellerPopup?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsVisitor(other)) return;
        _visitors += 1;
        CheckSeeds();
        _sellerPopup?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsVisitor(other)) return;
        _visitors = Math.Max(0, _visitors - 1);
        if (_visitors == 0) _sellerPopup?.SetActive(false);
    }

    /// <summary>Marks each card open or sealed by the stored level.</summary>
    public void CheckSeeds()
    {
        var level = StoredRanges.SnakeLevel() + 1;
        for (var i = 0; i < _sealedSeedsUI.Count && i < _seedsOpenLevels.Count; i++)
        {
            if (level < _seedsOpenLevels[i]) _sealedSeedsUI[i].SetNeedLevel(_seedsOpenLevels[i]);
            else _sealedSeedsUI[i].OpenForUse();
        }
    }

    private static bool IsVisitor(Collider other) => other.GetComponent<SnakeHead>() != null || other.GetComponent<FarmerMover>() != null;
}
