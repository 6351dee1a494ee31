using System.Globalization;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// Shows the stock balances on the HUD: each kind's panel shows its count beside its icon, a kind with none
/// in stock is hidden, and the panels shown stand side by side from the left without gaps, carrying on in a
/// row below when the first runs out of room. Display only: it reads the balances the <see cref="Wallet"/>
/// keeps and moves and hides the same panels the <see cref="WalletHud"/> shakes.
/// </summary>
public sealed class StockPanelRow : Behaviour
{
    /// <summary>One balance's panel: its background, its count label, and the width it needs besides the count.</summary>
    internal sealed record Entry(string Key, GameObject Panel, Image Background, Label Count, float BaseWidth);

    internal Entry[] _entries = [];

    /// <summary>Where the row begins: x of the first panel's left edge, y of its centre (reference pixels).</summary>
    internal Vector2 _start;

    /// <summary>How wide a row may grow before the next panel starts a row below.</summary>
    internal float _maxWidth = float.MaxValue;

    /// <summary>
    /// How much of the screen's right edge the row leaves free (the settings column), in reference pixels: on a
    /// narrow screen the row wraps sooner. The row hangs from the top centre, so <see cref="_start"/> is from there.
    /// </summary>
    internal float _rightReserve = float.NaN;

    private float _room = float.NaN;

    internal float _gap;
    internal float _rowStep;

    /// <summary>Width of one character of the count.</summary>
    internal float _charWidth;

    private int[] _shown = [];

    /// <summary>Lays the row out afresh each time it is switched on; switched off (in an arena) it leaves the panels as they are.</summary>
    protected override void OnEnabled()
    {
        _shown = new int[_entries.Length];
        Array.Fill(_shown, -1);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>The count as shown: exact below ten thousand, then in thousands ("12k") and millions ("3M").</summary>
    public static string Format(int count) => count switch
    {
        < 10_000 => count.ToString(CultureInfo.InvariantCulture),
        < 1_000_000 => (count / 1_000).ToString(CultureInfo.InvariantCulture) + "k",
        _ => (count / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M",
    };

    private void Refresh()
    {
        var changed = false;
        for (var i = 0; i < _entries.Length; i++)
        {
            var count = StoredRanges.Amount(_entries[i].Key);
            if (count == _shown[i]) continue;
            _shown[i] = count;
            _entries[i].Count.Text = count > 0 ? Format(count) : "";
            changed = true;
        }
        var room = Room();
        if (room != _room)
        {
            _room = room;
            changed = true;
        }
        if (changed) Layout();
    }

    /// <summary>The width the row may fill on the screen as it is now.</summary>
    private float Room()
    {
        if (float.IsNaN(_rightReserve) || Scene == null) return _maxWidth;
        return MathF.Min(_maxWidth, MathF.Max(0f, Engine.HudSize.X / 2f - _start.X - _rightReserve));
    }

    private void Layout()
    {
        var x = _start.X;
        var y = _start.Y;
        for (var i = 0; i < _entries.Length; i++)
        {
            var entry = _entries[i];
            if (_shown[i] <= 0)
            {
                entry.Panel.SetActive(false);
                continue;
            }
            var textWidth = entry.Count.Text.Length * _charWidth;
            var width = entry.BaseWidth + textWidth;
            if (x > _start.X && x + width > _start.X + _room)
            {
                x = _start.X;
                y += _rowStep;
            }
            entry.Background.Offset = new Vector2(x + width / 2, y);
            entry.Background.Size = new Vector2(width, entry.Background.Size.Y);
            entry.Count.Size = new Vector2(textWidth, entry.Count.Size.Y);
            entry.Panel.SetActive(true);
            x += width + _gap;
        }
    }
}
