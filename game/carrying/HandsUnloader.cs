using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>A place that empties any carried tower entering it onto the ground.</summary>
public sealed class HandsUnloader : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.GetComponent<SnakeSlotsPool>()?.DropItems(null);
}
