namespace Talvorin.Platform;

/// <summary>
/// What a cell of a navigation grid is, as bits: nothing walks into <see cref="Solid"/> ground (walls, fences,
/// buildings, water), and only agents that are let in walk into a <see cref="Fenced"/> enclosure (a pen).
/// </summary>
[Flags]
public enum NavArea : byte
{
    None = 0,
    Solid = 1,
    Fenced = 2,
}
