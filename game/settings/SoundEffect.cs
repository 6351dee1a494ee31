namespace Talvorin.Settings;

/// <summary>The game's sound effects, numbered as the slots of <see cref="Sounds"/>' source array.</summary>
public enum SoundEffect
{
    Die = 0,
    Take = 1,
    Destruction = 2,
    Chicken = 3,
    Duck = 4,
    Sheep = 5,
    Pig = 6,
    Cow = 7,
    Buy = 8,
    Upgrade = 9,
    BigUpgrade = 10,
    Unload = 11,
    Upgrader = 12,
    Whooe = 13,
    Cut = 14,
    Water = 15,
}
