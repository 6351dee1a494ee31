namespace Talvorin.Arenas;

/// <summary>The weapons a crushed human leaves; the value is the kind's index in the weapon bag.</summary>
public enum WeaponType
{
    Cave = 0,
    Sword = 1,
    Bow = 2,
}
