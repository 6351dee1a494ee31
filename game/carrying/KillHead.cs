using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>The catching trigger on the player's head: takes what it touches into the tower and shakes fruit trees.</summary>
public sealed class KillHead : Behaviour
{
    [Wired]
    internal SnakeSlotsPool? _slotsPool;
    [Wired(Optional = true, Why = "only the farmer works the garden beds: the snake's catcher has none")]
    internal WateringPlayer? _wateringPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        var item = other.GetComponent<Item>();
        if (item != null && _slotsPool != null && CanCatch(_slotsPool) && item.IsCutted)
        {
            // The herd's count and the record of what the player holds move in one write.
            Saves.Get.Batch(() =>
            {
                item.TryToTake();
                _slotsPool.AddToSlot(item);
            });
        }
        other.GetComponent<GardenTreeSpawner>()?.Shake();
    }

    /// <summary>Not while the farmer works a bed, and only when the tower has room.</summary>
    private bool CanCatch(SnakeSlotsPool tower) => _wateringPlayer is not { InActivity: true } && tower.CheckEmptySlots();
}
