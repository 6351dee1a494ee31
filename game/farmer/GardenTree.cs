using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Marks the model of a fruit tree.</summary>
public sealed class GardenTree : Behaviour
{
}
