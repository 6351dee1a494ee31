namespace Talvorin.Platform;

/// <summary>
/// A bar that shows a whole number between <see cref="Min"/> and <see cref="Max"/> as its filled share, with
/// <see cref="Text"/> written over it (a volume's "80%", a frame cap's "60"). The focus changes it with Left and
/// Right, a step at a time; a mouse changes it through the small buttons its builder puts at its ends.
/// </summary>
public sealed class Slider : Widget, IFocusable
{
    private int _value;

    public Slider()
    {
        Size = new System.Numerics.Vector2(260f, 44f);
    }

    public int Min { get; set; }

    public int Max { get; set; } = 100;

    /// <summary>How much one Left or Right changes the value.</summary>
    public int Step { get; set; } = 10;

    /// <summary>The value, always within [<see cref="Min"/>, <see cref="Max"/>]. Setting it raises nothing.</summary>
    public int Value
    {
        get => _value;
        set => _value = Math.Clamp(value, Min, Math.Max(Min, Max));
    }

    /// <summary>The share of the bar filled, 0 to 1.</summary>
    public float Fill => Max <= Min ? 1f : (Value - Min) / (float)(Max - Min);

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 24f;

    public Rgba Color { get; set; } = new(55, 71, 79);

    public Rgba FillColor { get; set; } = new(72, 168, 255);

    public Rgba TextColor { get; set; } = Rgba.White;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The buttons that step the slider down and up. A pointer pressed or dragged on the bar taps them as many
    /// times as it takes to reach the value under it, so a drag is played and recorded as taps.
    /// </summary>
    public Button? Less { get; set; }

    public Button? More { get; set; }

    /// <summary>The value a pointer at <paramref name="share"/> of the bar's width (0 left, 1 right) stands for, on a step.</summary>
    public int ValueAt(float share)
    {
        var span = Math.Max(0, Max - Min);
        var steps = Step <= 0 ? 0 : (int)MathF.Round(Math.Clamp(share, 0f, 1f) * span / Step);
        return Math.Clamp(Min + steps * Math.Max(Step, 1), Min, Math.Max(Min, Max));
    }

    /// <summary>Raised with the new value when a step changes it.</summary>
    public event Action<int>? Changed;

    Widget IFocusable.Widget => this;

    bool IFocusable.CanFocus => Interactable && Visible && !IsDestroyed && Scene != null && GameObject.ActiveInHierarchy;

    /// <summary>Enter steps up, and from the top back to the bottom, so a slider of a few choices also cycles.</summary>
    void IFocusable.Press() => Change(Value >= Max ? Min - Value : Step);

    bool IFocusable.Adjust(int direction)
    {
        Change(direction * Step);
        return true;
    }

    /// <summary>Moves the value by <paramref name="delta"/> (kept in range) and tells <see cref="Changed"/> when it moved.</summary>
    public void Change(int delta)
    {
        if (!Interactable) return;
        var before = Value;
        Value = before + delta;
        if (Value != before) Changed?.Invoke(Value);
    }
}
