namespace Talvorin.Persistence;

/// <summary>Every kind of resource, carried or counted. The values are stored in keys: never renumber them.</summary>
public enum WalletCurrencyType
{
    Coin = 0,
    Flower1 = 1,
    Flower2 = 2,
    Flower3 = 3,
    Fruit1 = 4,
    Fruit2 = 5,
    Fruit3 = 6,
    Chicken = 7,
    Duck = 8,
    Sheep = 9,
    Pig = 10,
    Cow = 11,
    Fish1 = 12,
    Fish2 = 13,
}
