namespace Talvorin.Carrying;

/// <summary>
/// Where the carried-kinds panel sits and how tall it is for a number of rows, in the panel's canvas
/// units (its centre's anchored y, measured up from the top of the canvas). Its top edge stays at −250
/// while it grows downward by one row height per row, up to seven rows; below the rows it keeps one
/// more row's room, where the capacity label sits (100 units of it with no rows).
/// </summary>
public static class SlotsPanelLayout
{
    public const int MaxRows = 7;

    /// <summary>Canvas units per row.</summary>
    public const float RowHeight = 120f;

    private const float FirstRowAnchoredY = -370f;
    private const float EmptyAnchoredY = -300f;
    private const float EmptyHeight = 100f;

    /// <summary>−370 for one row, 60 lower per further row; −300 with no rows or more than seven.</summary>
    public static float AnchoredY(int rows) => HasLayout(rows) ? FirstRowAnchoredY - RowHeight / 2f * (rows - 1) : EmptyAnchoredY;

    /// <summary>240 for one row, 120 more per further row; 100 with no rows or more than seven.</summary>
    public static float Height(int rows) => HasLayout(rows) ? RowHeight * (rows + 1) : EmptyHeight;

    private static bool HasLayout(int rows) => rows is >= 1 and <= MaxRows;
}
