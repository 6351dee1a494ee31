namespace Talvorin.Farmer;

/// <summary>How far one spot of a bed has come. The values are stored: never renumber them.</summary>
public enum GardenSpotStep
{
    /// <summary>Nothing on it, or its crop has been picked.</summary>
    Empty = 0,

    /// <summary>Sown: the seed sprouts from the moment stored with it.</summary>
    Seeded = 1,

    /// <summary>Watered: the crop grows from the moment stored with it.</summary>
    Watered = 2,

    /// <summary>Cut: ripe, waiting to be picked.</summary>
    Cut = 3,

    /// <summary>A seed chosen for the bed: the crop stands on the spot, waiting to be sown.</summary>
    Planted = 4,
}
