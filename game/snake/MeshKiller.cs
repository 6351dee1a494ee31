using Talvorin.Farms;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The painted area's trigger: a farm animal it touches is counted off by its farm, where it stands.</summary>
public sealed class MeshKiller : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.GetComponent<AnimalFarmDieAction>()?.Take();
}
