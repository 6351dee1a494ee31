using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Brings out the farmer's pet.</summary>
public sealed class PetActivator : Behaviour
{
    internal GameObject? _pet;

    public void Activate() => _pet?.SetActive(true);
}
