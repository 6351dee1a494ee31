/*
 * Answers the slots pool's add and remove events from creation until destruction. An add runs
 * Caught, which pops the item, spawns the burst, bumps the matching HUD rows and, when the pool
 * has just become full, starts a flash that a delayed EndFlash ends. A removal only clears
 * _wasFull, so the next fill can flash again.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// How a catch answers: the caught item pops in its slot with a little burst, its HUD row bumps, and
/// the capacity label flashes "FULL" once when the last free slot is taken.
/// </summary>
public sealed class TowerFeel : Behaviour
{
    public const string FullText = "FULL";
    public const float FullSeconds = 0.8f;
    public static readonly Rgba FullColor = new(255, 213, 79);

    [Wired]
    internal SnakeSlotsPool? _tower;
    [Wired]
    internal SlotsPoolUI? _hud;
    [Wired]
    internal GameObject? _burst;

    private bool _wasFull;
    private Rgba _labelColor = Rgba.White;

    /// <summary>Whether the capacity label is showing the full flash.</summary>
    public bool IsFlashingFull { get; private set; }

    protected override void OnCreated()
    {
        if (_tower == null) return;
        _tower.ItemAdded += Caught;
        _tower.ItemRemoved += Freed;
    }

    protected override void OnDestroyed()
    {
        if (_tower == null) return;
        _tower.ItemAdded -= Caught;
        _tower.ItemRemoved -= Freed;
    }

    private void Caught()
    {
        if (_tower == null) return;
        Item? caught = null;
        var full = true;
        // The event passes no item, so the last occupied slot in pool order counts as the catch; a
        // single empty slot clears full.
        foreach (var slot in _tower.Slots)
        {
            if (slot.CurrentItem is { } item) caught = item;
            else full = false;
        }
        if (caught == null) return;
        caught.Transform.PunchScale(Vector3.One * 0.45f, 0.35f, 6, 1f);
        if (_burst != null && Scene != null) Instantiate(_burst, caught.Transform.Position, Quaternion.Identity);
        BumpRow(caught);
        if (full && !_wasFull) FlashFull();
        _wasFull = full;
    }

    private void Freed() => _wasFull = false;

    private void BumpRow(Item item)
    {
        if (_hud == null) return;
        foreach (var row in _hud.Rows)
        {
            if (row.CurrencyType != item.WalletCurrencyType) continue;
            // Completing the running punch first keeps quick catches from starting a new one at a
            // half-scaled row.
            row.Transform.KillTweens(complete: true);
            row.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.3f, 6, 1f);
        }
    }

    private void FlashFull()
    {
        if (_hud?._countText is not { } label) return;
        // A flash restarted within 0.8 s finds the label already in FullColor, so its own colour
        // is saved only when no flash is running.
        if (!IsFlashingFull) _labelColor = label.Color;
        IsFlashingFull = true;
        label.Text = "  " + FullText;
        label.Color = FullColor;
        label.Transform.KillTweens(complete: true);
        label.Transform.PunchScale(new Vector3(0.4f, 0.4f, 0f), 0.4f, 6, 1f);
        // Drops the pending end, so a restarted flash runs its whole time from here.
        CancelInvoke(nameof(EndFlash));
        Invoke(nameof(EndFlash), FullSeconds);
    }

    private void EndFlash()
    {
        IsFlashingFull = false;
        if (_hud?._countText is { } label) label.Color = _labelColor;
        _hud?.UpdateValues();
    }
}
