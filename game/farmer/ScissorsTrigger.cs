using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>The scissors' reach: every grown crop it touches is cut.</summary>
public sealed class ScissorsTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.GetComponent<GardenBedSlot>()?.TryCutItem();
}
