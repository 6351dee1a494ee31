using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.World.Arenas;

/// <summary>The farm's arena row: the pool that shows its entries by level, and the travel gate of each arena, by arena.</summary>
public sealed record ArenaRowBuilt(ArenasPool Pool, IReadOnlyList<ArenaButton> Gates);

/// <summary>
/// The farm's row of arena gates at the north: per arena its gate, a sign with the waiting crowd and its
/// refill bar, all held by the arena pool that shows them as the snake's level rises. Within a shown
/// entry the gate stands only once its arena is bought (the economy, built after the row, puts the
/// arena's buy pad in the same entry, shown while the arena is on offer), so a gate needs both the level
/// and the purchase.
/// </summary>
internal static class FarmArenaRow
{
    public const float RowZ = 100f;
    public const float Spacing = 30f;
    private const float BarWidth = 4f;

    public static Vector3 GatePosition(int arena) => new((arena - 2) * Spacing, 0, RowZ);

    /// <summary>Where the snake comes back to after a trip to <paramref name="arena"/>: just south of its gate, facing south.</summary>
    public static Vector3 ArrivalPosition(int arena) => GatePosition(arena) + new Vector3(0, 0, -9f);

    public static ArenaRowBuilt Build(GameObject parent, Models models, Tuning tuning, SnakeMover mover,
        SnakeSlotsPool tower, CameraTarget cameraTarget, GameObject? loadingScreen)
    {
        var row = parent.CreateChild("ArenaRow");
        var entries = new GameObject?[ArenaLooks.Eras.Length];
        var gates = new ArenaButton[ArenaLooks.Eras.Length];
        for (var j = 0; j < entries.Length; j++)
        {
            var look = ArenaLooks.Eras[j];
            var data = tuning.Arenas[j].Crowd;
            var entry = row.CreateChild(look.Name + "ArenaPortal");
            gates[j] = GateBuilder.Build(entry, models, look.Name + "Gate", GatePosition(j), j, false, j + 1, look.Gate, look.Name, mover, tower, loadingScreen);
            var arena = j;
            gates[j].GameObject.AddComponent<PortalButtonDeactivator>(d => d._id = arena);

            // The crowd's sign and its refill stand with the gate: an arena not yet bought neither shows nor refills.
            var sign = gates[j].GameObject.CreateChild("Sign");
            sign.Transform.LocalPosition = new Vector3(GateBuilder.Radius + 3f, 0, 0);
            models.Part(sign, "Post", Shape.Cylinder, new Rgba(141, 110, 99), new Vector3(0, 1.3f, 0), new Vector3(0.25f, 2.6f, 0.25f));
            models.Part(sign, "Board", Shape.Box, look.Gate.Scale(0.7f), new Vector3(0, 2.6f, 0), new Vector3(3.2f, 1.2f, 0.15f));
            var count = sign.CreateChild("Count");
            count.Transform.LocalPosition = new Vector3(0, 2.6f, -0.2f);
            var text = count.AddComponent<WorldText>(t =>
            {
                t.Size = 0.8f;
                t.Color = Rgba.White;
                t.Text = "0/" + data.MaximumCount.ToString(CultureInfo.InvariantCulture);
            });
            var respawn = sign.AddComponent<HumanRespawn>(r =>
            {
                r._id = j;
                r._text = text;
                r._humanInstantiateData = data;
            });
            var bar = sign.CreateChild("RefillBar");
            bar.Transform.LocalPosition = new Vector3(0, 3.6f, -0.1f);
            models.Part(bar, "Back", Shape.Box, new Rgba(55, 71, 79), Vector3.Zero, new Vector3(BarWidth + 0.1f, 0.4f, 0.1f));
            var fill = models.Part(bar, "Fill", Shape.Box, look.Gate, new Vector3(0, 0, -0.06f), new Vector3(0, 0.28f, 0.06f));
            var image = bar.AddComponent<Image>(i => i.Visible = false);
            bar.AddComponent<ArenaProgressBar>(p =>
            {
                p._progressImage = image;
                p._humanRespawn = respawn;
                p._humanInstatiateData = data;
            });
            bar.AddComponent<WorldProgressBar>(w =>
            {
                w._image = image;
                w._fill = fill.Transform;
                w._width = BarWidth;
            });
            entry.SetActive(false);
            entries[j] = entry;
        }
        var pool = row.AddComponent<ArenasPool>(p =>
        {
            p._arenasObjects = entries;
            p._cameraTarget = cameraTarget;
        });
        return new ArenaRowBuilt(pool, gates);
    }
}
