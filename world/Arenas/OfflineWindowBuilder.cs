/*
 * Builds the window that reports what was gained while the player was away, hidden at first, and
 * returns the panel that drives it. Each kind of animal or human gets a row with a name and a
 * count, and the same index stands for it in the names, the labels and the rows. The panel also
 * receives a layout callback, which takes the indices to show, places those rows in one or two
 * columns and resizes the backdrop.
 */
using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Arenas;

/// <summary>
/// The welcome-back window: the herds of the bought farms in the left column, the crowds of the bought arenas in
/// the right one, each count with what the time away added, and an OK button. The window holds play while it shows.
/// </summary>
internal static class OfflineWindowBuilder
{
    /// <summary>
    /// The order is a contract: the panel's texts below are wired by these indices, and the layout
    /// takes those below the farm count as farms and the rest as arenas.
    /// </summary>
    private static readonly string[] Rows = ["Chickens", "Ducks", "Sheep", "Pigs", "Cows", "Cavemen", "Romans", "Archers", "Clerks", "Spacemen"];

    private const float Width = 680f;
    private const float ColumnWidth = 290f;
    private const float TitleHeight = 96f;
    private const float RowStep = 56f;
    private const float ButtonSpace = 110f;
    private const float NameWidth = 140f;
    private const float CountWidth = 140f;
    private const float RowHeight = 44f;

    public static OfflineRewardPanel Build(Scene scene, OfflineRespawn? pass = null, Sounds? sounds = null)
    {
        var root = scene.CreateObject("OfflineReward");
        var window = root.CreateChild("OfflineRewardWindow");
        // Sized for a full column of five, 96 + 5 * 56 + 110 = 486 high, until the first layout
        // sets the real height.
        var background = WindowLook.AddBackdrop(window, new Vector2(Width, TitleHeight + 5 * RowStep + ButtonSpace));
        WindowLook.AddTitle(window, "While you were away", Width, 38f);
        var labels = new Label[Rows.Length];
        var rows = new GameObject?[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = window.CreateChild(Rows[i]);
            row.AddComponent<Label>(l =>
            {
                l.Anchor = new Vector2(0.5f, 0f);
                l.Pivot = new Vector2(0f, 0.5f);
                l.Size = new Vector2(NameWidth, RowHeight);
                l.FontSize = 26;
                l.Alignment = TextAlignment.Left;
                l.Text = Rows[i];
            });
            labels[i] = row.CreateChild("Count").AddComponent<Label>(l =>
            {
                l.Anchor = new Vector2(1f, 0.5f);
                l.Pivot = new Vector2(0f, 0.5f);
                // Measured from the right edge of the name label: 290 - 140 - 140 = 10, so the
                // count ends at 140 + 10 + 140 = 290, exactly the column's width.
                l.Offset = new Vector2(ColumnWidth - NameWidth - CountWidth, 0);
                l.Size = new Vector2(CountWidth, RowHeight);
                l.FontSize = 26;
                l.Color = new Rgba(129, 199, 132);
                l.Alignment = TextAlignment.Right;
            });
            rows[i] = row;
        }
        var ok = window.CreateChild("OkButton");
        var button = ok.AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0.5f, 1f);
            b.Pivot = new Vector2(0.5f, 1f);
            b.Offset = new Vector2(0, -22);
            b.Size = new Vector2(200, 64);
            b.Text = "OK";
            b.Color = new Rgba(67, 160, 71);
        });
        var okBehaviour = ok.AddComponent<OkButtonOfflineReward>(o => o._window = window);
        button.Clicked += okBehaviour.WindowDeactivate;
        window.AddComponent<PopIn>();
        okBehaviour.Closed += () => sounds?.TakeSound();
        // Only the window is switched off; the panel goes on the root, which stays active.
        window.SetActive(false);
        return root.AddComponent<OfflineRewardPanel>(p =>
        {
            p._chickenText = labels[0];
            p._duckText = labels[1];
            p._sheepText = labels[2];
            p._pigText = labels[3];
            p._cowText = labels[4];
            p._cavemanText = labels[5];
            p._romanText = labels[6];
            p._archerText = labels[7];
            p._clerkText = labels[8];
            p._spacemanText = labels[9];
            p._offlineRewardParent = window;
            p._offlineRespawn = pass;
            p._sounds = sounds;
            p._rows = rows;
            p._layOut = shown => LayOut(shown, rows, background);
        });
    }

    /// <summary>Stacks the shown rows from the top of their column (a column alone stands in the middle) and fits the window to the longer one.</summary>
    private static void LayOut(IReadOnlyList<int> shown, GameObject?[] rows, Image background)
    {
        // The values are row indices, not counts, and their order in the list becomes the order
        // down the column.
        var farms = shown.Where(i => i < StoredRanges.FarmCount).ToList();
        var arenas = shown.Where(i => i >= StoredRanges.FarmCount).ToList();
        // At least one line, so an empty list still leaves a window with room for its title and
        // button. Three farms and one arena give 3, and a height of 96 + 168 + 110 = 374.
        var tallest = Math.Max(1, Math.Max(farms.Count, arenas.Count));
        background.Size = new Vector2(Width, TitleHeight + tallest * RowStep + ButtonSpace);
        var both = farms.Count > 0 && arenas.Count > 0;
        // With both columns the left one runs from -310 to -20 and the right from 20 to 310,
        // within the window's half width of 340. One alone starts at -145 and so is centred.
        Place(farms, both ? -ColumnWidth - 20f : -ColumnWidth / 2);
        Place(arenas, both ? 20f : -ColumnWidth / 2);

        void Place(List<int> column, float left)
        {
            for (var line = 0; line < column.Count; line++)
            {
                // The half step centres the label in its line: the first at 96 + 28 = 124, the
                // next at 180. Counts follow as children of the names. Rows not listed are left
                // where they were, and hiding them is not done here.
                if (rows[column[line]]?.GetComponent<Label>() is { } name) name.Offset = new Vector2(left, TitleHeight + RowStep * (line + 0.5f));
            }
        }
    }
}
