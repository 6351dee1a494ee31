namespace Talvorin.Farmer;

/// <summary>Where a garden bed stands in its round of work. The values are stored: never renumber them.</summary>
public enum FarmingPhase
{
    /// <summary>Empty: waiting for a seed.</summary>
    None = 0,

    /// <summary>Seeds chosen: the farmer sows each spot with the seed bag.</summary>
    Seeding = 1,

    /// <summary>Every spot sown: the farmer waters each one and it grows.</summary>
    Watering = 2,

    /// <summary>Every crop grown: the farmer cuts each one with the scissors.</summary>
    Cutting = 3,

    /// <summary>Every crop cut: the ripe produce waits to be picked up.</summary>
    Harvesting = 4,
}
