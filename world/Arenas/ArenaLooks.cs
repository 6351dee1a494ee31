/*
 * Holds the fixed look of each era, read by era number. Colours go to the ground, walls and
 * panels, and Round decides whether walls, ground tiles and random places follow a circle or a
 * square.
 */
using Talvorin.Platform;

namespace Talvorin.World.Arenas;

/// <summary>How one era's arena looks: its name on the gates, ground, walls and the shape of its field.</summary>
internal sealed record ArenaLook(string Name, string HumanName, string HumanNames, bool Round, Rgba GroundLight, Rgba GroundDark, Rgba Wall, Rgba WallCap, Rgba Gate);

internal static class ArenaLooks
{
    /// <summary>
    /// The position is the era number, which the crowd's and decoration's switches also use, so
    /// reordering entries would give figures another era's look.
    /// </summary>
    public static readonly ArenaLook[] Eras =
    [
        new("Caveman", "Caveman", "Cavemen", true, new(214, 178, 118), new(196, 160, 102), new(141, 110, 99), new(109, 76, 65), new(255, 143, 0)),
        new("Roman", "Roman", "Romans", true, new(238, 226, 200), new(222, 208, 178), new(224, 214, 190), new(198, 40, 40), new(229, 57, 53)),
        new("Archer", "Archer", "Archers", false, new(156, 204, 101), new(139, 188, 85), new(141, 101, 66), new(109, 76, 45), new(67, 160, 71)),
        new("Clerk", "Clerk", "Clerks", false, new(144, 164, 174), new(120, 144, 156), new(236, 239, 241), new(84, 110, 122), new(30, 136, 229)),
        new("Spaceman", "Spaceman", "Spacemen", true, new(120, 104, 150), new(100, 86, 130), new(96, 125, 139), new(0, 229, 255), new(171, 71, 188)),
    ];
}
