using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Brings out the farmer's pet.</summary>
public sealed class PetActivator : Behaviour
{
    [Wired(Optional = true, Why = "the farm has no pet yet: activating one shows nothing")]
    internal GameObject? _pet;

    public void Activate() => _pet?.SetActive(true);
}
