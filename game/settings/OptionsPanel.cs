using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// Opens and closes the options panel from the settings menu's "Options" button. Opening folds the settings
/// menu away; opened from the keyboard or a pad, the focus goes to the panel's first option.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    [Wired]
    internal GameObject? _panel;
    [Wired]
    internal SettingsButton? _settingsButton;

    public bool IsOpen => _panel is { ActiveSelf: true };

    public void Open()
    {
        if (_panel == null) return;
        var focus = UiFocus.Of(Scene!);
        var byKeys = focus.Shown != null;
        if (_settingsButton is { IsOpen: true } menu) menu.GetComponent<Button>()?.Click();
        _panel.SetActive(true);
        if (byKeys) focus.FocusFirstIn(_panel);
    }

    public void Close() => _panel?.SetActive(false);
}
