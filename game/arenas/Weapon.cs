using Talvorin.Carrying;

namespace Talvorin.Arenas;

/// <summary>A weapon taken from a crushed human; its cost is what the weapon market pays.</summary>
public sealed class Weapon : Item
{
}
