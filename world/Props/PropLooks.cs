using Talvorin.Platform;

namespace Talvorin.World.Props;

/// <summary>What a vase looks like: its body, its neck (or rim) and how tall it stands.</summary>
internal sealed record VaseLook(string Name, Rgba Body, Rgba Neck, float Height, bool Round);

/// <summary>What a column looks like: its shaft, its top and foot, how tall it stands and whether the shaft is round.</summary>
internal sealed record ColumnLook(string Name, Rgba Shaft, Rgba Trim, float Height, float Width, bool Round, bool Capital);

/// <summary>The looks of a place's columns and vases.</summary>
internal sealed record PropSet(ColumnLook Column, VaseLook Vase);

/// <summary>Each place's breakables, in the era's own materials: stone, marble, wood, office ceramics and alien crystal.</summary>
internal static class PropLooks
{
    /// <summary>The farm's little ruin in the south-west corner: old marble columns and clay urns.</summary>
    public static readonly PropSet Farm = new(
        new ColumnLook("Column", new(245, 245, 240), new(224, 224, 224), 5.2f, 1.1f, true, true),
        new VaseLook("Urn", new(191, 106, 62), new(170, 92, 52), 1.6f, true));

    public static readonly PropSet[] Eras =
    [
        new(new ColumnLook("Menhir", new(158, 148, 138), new(130, 120, 110), 4.6f, 1.3f, false, false),
            new VaseLook("ClayPot", new(141, 96, 62), new(121, 80, 50), 1.2f, true)),
        new(new ColumnLook("Column", new(245, 245, 240), new(224, 224, 224), 5.6f, 1.1f, true, true),
            new VaseLook("Amphora", new(191, 106, 62), new(170, 92, 52), 1.7f, true)),
        new(new ColumnLook("Post", new(141, 101, 66), new(109, 76, 45), 4.2f, 0.8f, true, false),
            new VaseLook("Barrel", new(161, 112, 70), new(90, 90, 96), 1.5f, false)),
        new(new ColumnLook("Cabinet", new(176, 190, 197), new(120, 144, 156), 3.4f, 1.2f, false, true),
            new VaseLook("OfficeVase", new(30, 136, 229), new(236, 239, 241), 1.5f, true)),
        new(new ColumnLook("Monolith", new(49, 27, 72), new(0, 229, 255), 5.0f, 1.2f, false, false),
            new VaseLook("Crystal", new(0, 229, 255), new(171, 71, 188), 1.4f, true)),
    ];

    /// <summary>The flowers' three looks: red tulip, yellow daisy, blue bell.</summary>
    public static readonly (string Name, Rgba Bloom, Rgba Heart)[] Flowers =
    [
        ("Tulip", new(229, 57, 53), new(255, 205, 210)),
        ("Daisy", new(255, 255, 255), new(253, 216, 53)),
        ("Bell", new(92, 107, 192), new(197, 202, 233)),
    ];

    public static readonly Rgba Stem = new(67, 160, 71);
}
