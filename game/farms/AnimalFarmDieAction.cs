using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>What happens to a farm's catchable when it is taken, unloaded or killed.</summary>
public sealed class AnimalFarmDieAction : Behaviour
{
    internal int _id;

    public int Id => _id;

    public void Take() { }

    public void Die() { }

    public void Unload() { }
}
