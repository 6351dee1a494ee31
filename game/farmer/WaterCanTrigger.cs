using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>The watering can's reach: every spot it touches is watered and starts to grow.</summary>
public sealed class WaterCanTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.GetComponent<GardenBedSlot>()?.TryGrowItem();
}
