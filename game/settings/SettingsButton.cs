using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The settings menu button. Each tap slides the switch buttons and the retry button out in a column below
/// it (vibration, sound, music, retry, one row apart) or back in behind it, and shows or hides the
/// developer panel. The Settings key (a pad's Back) taps it too, and then puts the keyboard focus on it; while
/// the menu is open the focus keeps to it, and Escape closes it.
/// </summary>
public sealed class SettingsButton : Behaviour
{
    public const float SlideSeconds = 0.2f;

    /// <summary>How far each row lies below the previous one when the menu is open, in HUD reference pixels (y grows downward).</summary>
    public const float RowSpacing = 135f;

    public static readonly Vector3 DebugPanelShown = Vector3.Zero;
    public static readonly Vector3 DebugPanelHidden = new(-500f, 0f, 0f);

    [Wired]
    internal VibroOnButton? _vibroOnButton;
    [Wired]
    internal VibroOffButton? _vibroOffButton;
    [Wired]
    internal SoundOnButton? _soundOnButton;
    [Wired]
    internal SoundOffButton? _soundOffButton;
    [Wired]
    internal MusicOnButton? _musicOnButton;
    [Wired]
    internal MusicOffButton? _musicOffButton;
    [Wired]
    internal RetryButton? _retryButton;
    [Wired(Optional = true, Why = "the developer panel is left out of the player's build")]
    internal GameObject? _debugPanel;

    [Wired(Optional = true, Why = "a menu without keyboard focus still opens and closes by taps")]
    internal FocusPanel? _focusPanel;

    private bool _moveUp;

    public bool IsOpen => _moveUp;

    public void MoveButtons()
    {
        var opening = !_moveUp;
        Slide(_vibroOnButton, 1, opening);
        Slide(_vibroOffButton, 1, opening);
        Slide(_soundOnButton, 2, opening);
        Slide(_soundOffButton, 2, opening);
        Slide(_musicOnButton, 3, opening);
        Slide(_musicOffButton, 3, opening);
        Slide(_retryButton, 4, opening);
        if (_debugPanel != null) _debugPanel.Transform.Position = opening ? DebugPanelShown : DebugPanelHidden;
        _moveUp = opening;
        if (_focusPanel != null) _focusPanel.IsOpen = opening;
    }

    protected override void OnEnabled()
    {
        if (_focusPanel != null) _focusPanel.IsOpen = _moveUp;
    }

    protected override void OnFrame()
    {
        if (!Input.WasPressed(GameKey.Settings) || GetComponent<Button>() is not { } gear) return;
        gear.Click();
        UiFocus.Of(Scene!).Focus(_moveUp ? gear : null);
    }

    private void Slide(Behaviour? button, int row, bool opening)
    {
        var widget = button?.GetComponent<Widget>();
        if (widget == null) return;
        var tweens = Scene!.Tweens;
        tweens.Kill(widget);
        tweens.To(() => widget.Offset.Y, y => widget.Offset = widget.Offset with { Y = y }, opening ? row * RowSpacing : 0f, SlideSeconds)
            .SetTarget(widget);
    }
}
