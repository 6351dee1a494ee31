using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The settings menu button. Each tap slides the switch buttons and the retry button out in a column below
/// it (vibration, sound, music, retry, one row apart) or back in behind it, and shows or hides the
/// developer panel.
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
