namespace Talvorin.Unlocking;

/// <summary>
/// Every kind of ring in the game that fills while something stands on it. A new pad that fills this way
/// is a new row here, used by its behaviour.
/// </summary>
public static class FillKinds
{
    /// <summary>
    /// A circle portal that waits for the carrier: at the farmer's pace, standing fills it in 51 steps and
    /// walking faster than 10 in 101. Full on reaching 1.
    /// </summary>
    public static readonly FillKind Portal = new()
    {
        Name = "circle portal",
        Fillers = FillFillers.Tower,
        SlowStep = 0.02f,
        FastStep = 0.01f,
        PaceLimit = 10f,
        FullAtOne = true,
        Swell = FillSwell.QuarterOfCreated,
    };

    /// <summary>A circle portal that does not wait: standing opens it in the next step, walking faster than 10 fills it in 67.</summary>
    public static readonly FillKind QuickPortal = Portal with
    {
        Name = "quick circle portal",
        SlowStep = FillKind.AtOnce,
        FastStep = 0.015f,
    };

    /// <summary>The pad that buys an animal farm: 67 steps of a snake head on it, whatever its pace.</summary>
    public static readonly FillKind FarmPad = new()
    {
        Name = "farm pad",
        Fillers = FillFillers.SnakeHead,
        SlowStep = 0.015f,
        Swell = FillSwell.FloorButton,
    };

    /// <summary>The pad that buys an arena: as the farm pad, swelling from its own scale.</summary>
    public static readonly FillKind ArenaPad = FarmPad with
    {
        Name = "arena pad",
        Swell = FillSwell.QuarterOfCreated,
    };

    /// <summary>The pad that buys the next snake level: as the farm pad.</summary>
    public static readonly FillKind LevelPad = FarmPad with { Name = "snake level pad" };

    /// <summary>The open chest's pad: as the farm pad, for the player's own snake head only (helpers pass over it).</summary>
    public static readonly FillKind ChestPad = FarmPad with { Name = "chest pad", Fillers = FillFillers.PlayerSnakeHead };

    /// <summary>A travel gate: at the snake's pace, 67 steps below 10 (standing included) and 201 above.</summary>
    public static readonly FillKind Gate = new()
    {
        Name = "arena gate",
        Fillers = FillFillers.SnakeHead,
        SlowStep = 0.015f,
        FastStep = 0.005f,
        PaceLimit = 10f,
        Swell = FillSwell.QuarterAtTouch,
    };

    public static IReadOnlyList<FillKind> All { get; } = [Portal, QuickPortal, FarmPad, ArenaPad, LevelPad, ChestPad, Gate];
}
