/*
 * Compares the stack's log count with the last one shown on each frame, and redraws and punches
 * the label only when they differ.
 */
using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>The count over the farmer's stack, "12/30": shown while he carries timber, red when the stack is full.</summary>
public sealed class TimberCountLabel : Behaviour
{
    public static readonly Rgba Normal = new(255, 248, 225);
    public static readonly Rgba Full = new(239, 83, 80);

    [Wired]
    internal Stack? _stack;
    [Wired]
    internal TimberPickuper? _pickuper;
    [Wired]
    internal WorldText? _label;

    /// <summary>
    /// No count equals -1, so the first complete check draws even an empty stack, hiding the label.
    /// </summary>
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (_stack == null || _pickuper == null || _label == null) return;
        var count = _stack.TimbersCount;
        if (count == _shown) return;
        _shown = count;
        _label.Visible = count > 0;
        _label.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + _pickuper.MaxCount.ToString(CultureInfo.InvariantCulture);
        _label.Color = count >= _pickuper.MaxCount ? Full : Normal;
        // Completes a running punch first, since the next one is sized from the current scale and
        // would otherwise build on a half-punched label.
        Transform.KillTweens(complete: true);
        if (count > 0) Transform.PunchScale(Transform.LocalScale * 0.25f, 0.2f, 4, 1f);
    }
}
