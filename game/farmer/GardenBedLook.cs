using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Shows a bed's phase at a glance: the soil takes the phase's colour, a small model of the phase's tool turns
/// over the bed, and a sign beside it names the work it waits for with the count of crops done ("WATER 3/8"),
/// or how many ripe crops wait to be picked.
/// </summary>
public sealed class GardenBedLook : Behaviour
{
    [Wired]
    internal GardenBedPool? _bed;

    /// <summary>The soil of each section.</summary>
    [Wired]
    internal List<ShapeRenderer> _soil = new();

    /// <summary>The soil's material in each phase, empty to harvesting.</summary>
    [Wired]
    internal List<Material> _phaseMaterials = new();
    [Wired]
    internal WorldText? _sign;

    /// <summary>The icon shown over the bed in each phase, empty to harvesting (the seed bag, the can, ...).</summary>
    [Wired]
    internal List<GameObject> _phaseIcons = new();

    /// <summary>How fast the icon turns, degrees per second.</summary>
    internal float _iconTurn = 90f;

    private FarmingPhase? _shownPhase;
    private int _shownDone = -1;
    private int _shownCount = -1;

    public string SignText => _sign?.Text ?? "";

    protected override void OnFrame()
    {
        if (_bed == null) return;
        var phase = _bed.CurrentPhase;
        if ((int)phase < _phaseIcons.Count) _phaseIcons[(int)phase].Transform.LocalRotation *= MathUtil.Euler(0f, _iconTurn * Time.DeltaTime, 0f);
        var fruits = _bed.Fruits;
        var done = 0;
        foreach (var crop in fruits)
        {
            if (Done(crop, phase)) done += 1;
        }
        if (phase == _shownPhase && done == _shownDone && fruits.Count == _shownCount) return;
        _shownPhase = phase;
        _shownDone = done;
        _shownCount = fruits.Count;
        var material = (int)phase < _phaseMaterials.Count ? _phaseMaterials[(int)phase] : null;
        foreach (var soil in _soil) soil.Material = material ?? soil.Material;
        for (var i = 0; i < _phaseIcons.Count; i++) _phaseIcons[i].SetActive(i == (int)phase);
        if (_sign != null) _sign.Text = Text(phase, done, fruits.Count);
    }

    /// <summary>What the sign says in <paramref name="phase"/> with <paramref name="done"/> of <paramref name="count"/> crops through the phase's step.</summary>
    public static string Text(FarmingPhase phase, int done, int count)
    {
        var of = done.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        return phase switch
        {
            FarmingPhase.Seeding => "SOW " + of,
            FarmingPhase.Watering => "WATER " + of,
            FarmingPhase.Cutting => "CUT " + of,
            FarmingPhase.Harvesting => "PICK " + count.ToString(CultureInfo.InvariantCulture),
            _ => "PLANT HERE",
        };
    }

    private static bool Done(GardenBedFruit crop, FarmingPhase phase) => phase switch
    {
        FarmingPhase.Seeding => crop.IsSeeded,
        FarmingPhase.Watering => crop.IsGrowed,
        FarmingPhase.Cutting => crop.IsCutted,
        _ => false,
    };
}
