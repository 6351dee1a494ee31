using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>The farmer's garden work with a tool in hand; catching waits while it is in progress.</summary>
public sealed class WateringPlayer : Behaviour
{
    public bool InActivity { get; private set; }
}
