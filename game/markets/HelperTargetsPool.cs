using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>The scene's registry of things helper snakes can go for: catchable farm items first of all.</summary>
public sealed class HelperTargetsPool : Behaviour
{
    private readonly List<Item> _farmItems = new();
    private readonly List<HumanDieAction> _arenaHumans = new();

    /// <summary>The registry of the loaded scene, set when it is enabled.</summary>
    public static HelperTargetsPool? Instance { get; private set; }

    public IReadOnlyList<Item> FarmItems => _farmItems;

    public IReadOnlyList<HumanDieAction> ArenaHumans => _arenaHumans;

    protected override void OnEnabled() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void AddFarmItem(Item item)
    {
        if (!_farmItems.Contains(item)) _farmItems.Add(item);
    }

    public void RemoveFarmItem(Item item) => _farmItems.Remove(item);

    public void AddArenaHuman(HumanDieAction human)
    {
        if (!_arenaHumans.Contains(human)) _arenaHumans.Add(human);
    }

    public void RemoveArenaHuman(HumanDieAction human) => _arenaHumans.Remove(human);
}
