namespace Talvorin.Platform;

/// <summary>A tappable rounded panel with a caption. Presses on it never reach the joystick. The keyboard and
/// gamepad focus finds it by itself (see <see cref="UiFocus"/>).</summary>
public sealed class Button : Widget, IFocusable
{
    public Button()
    {
        Size = new System.Numerics.Vector2(220f, 72f);
    }

    /// <summary>Raised by <see cref="Click"/>.</summary>
    public event Action? Clicked;

    public string Text { get; set; } = "";

    /// <summary>Caption height in reference pixels.</summary>
    public float FontSize { get; set; } = 30f;

    public Rgba Color { get; set; } = new(72, 168, 255);

    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>A button that is not interactable is drawn dimmed and ignores taps.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether a tap would do anything now: interactable, visible and on an active object in a scene.</summary>
    public bool CanClick => Interactable && Visible && !IsDestroyed && Scene != null && GameObject.ActiveInHierarchy;

    /// <summary>Whether the keyboard and gamepad focus stops here (the small − and + of a slider leave that to the slider).</summary>
    public bool Focusable { get; set; } = true;

    Widget IFocusable.Widget => this;

    bool IFocusable.CanFocus => Focusable && CanClick;

    void IFocusable.Press() => Click();

    bool IFocusable.Adjust(int direction) => false;

    /// <summary>A tap on the button: raises <see cref="Clicked"/> when the button <see cref="CanClick"/>.</summary>
    public void Click()
    {
        if (CanClick) Clicked?.Invoke();
    }
}
