using Talvorin.Markets;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>The piers of the pond, opened one after another by their upgrades.</summary>
public sealed class Piers : Behaviour, IUpgradable
{
    [Wired]
    internal List<FishingPier> _piers = new();
    internal int _currentStage;

    /// <summary>Piers opened so far (upgrades past the last pier are counted too).</summary>
    public int CurrentStage => _currentStage;

    public IReadOnlyList<FishingPier> PierList => _piers;

    /// <summary>Opens the next pier; past the last one only the count moves on.</summary>
    public void Upgrade()
    {
        var index = _currentStage;
        _currentStage++;
        if (index < 0 || index >= _piers.Count) return;
        var pier = _piers[index];
        pier.GameObject.SetActive(true);
        pier.Activate();
    }
}
