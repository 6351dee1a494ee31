using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>A fruit tree that drops its ripe fruit when bumped.</summary>
public sealed class GardenTreeSpawner : Behaviour
{
    public void Shake() { }
}
