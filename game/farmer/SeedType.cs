namespace Talvorin.Farmer;

/// <summary>The seeds of the garden, in the order of the seed panel. The values are stored: never renumber them.</summary>
public enum SeedType
{
    Pineaple = 0,
    Carrot = 1,
    Strawberry = 2,
}
