using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// Which of a tower's slot discs show: a row of empty discs over the carrier reads as something broken, so
/// a disc shows only as the faint place where the next catch will sit, and only while something is carried
/// (a full tower shows none). While the slots pulse after a level-up, every usable disc shows, so the
/// player sees how tall the tower has grown.
/// </summary>
public sealed class SlotMarkers : Behaviour
{
    [Wired]
    internal SnakeSlotsPool? _tower;

    /// <summary>Each slot's disc, in the order of the tower's slots.</summary>
    internal List<Renderer?> _discs = new();

    protected override void OnFirstFrame() => Refresh();

    protected override void OnLateFrame() => Refresh();

    /// <summary>Whether the disc of the tower's slot <paramref name="index"/> (of all its slots) shows now.</summary>
    public bool Shows(int index) => index < _discs.Count && _discs[index] is { } disc && disc.Visible && disc.GameObject.ActiveInHierarchy;

    private void Refresh()
    {
        if (_tower == null) return;
        var usable = _tower.Slots;
        var carried = false;
        var pulsing = false;
        SnakeSlot? next = null;
        foreach (var slot in usable)
        {
            if (slot.CurrentItem != null) carried = true;
            else next ??= slot;
            pulsing |= slot.IsPulsing;
        }
        var slots = _tower._slots;
        for (var i = 0; i < slots.Count && i < _discs.Count; i++)
        {
            if (_discs[i] is not { } disc) continue;
            var slot = slots[i];
            disc.Visible = pulsing || (carried && ReferenceEquals(slot, next));
        }
    }
}
