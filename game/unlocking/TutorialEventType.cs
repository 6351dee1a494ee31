namespace Talvorin.Unlocking;

/// <summary>What a portal opens, for the analytics event sent when it completes.</summary>
public enum TutorialEventType
{
    None = 0,
    LevelUP = 1,
    Animal = 2,
    GardenBed = 3,
    Tree = 4,
    Helper = 5,
    Arena = 6,
    Chest = 7,
    WeaponMarket = 8,
    AnimalsMarket = 9,
    FruitsMarket = 10,
}
