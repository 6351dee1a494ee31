using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// An on / off option of the options panel (full screen, vsync, mute in the background): its button says ON
/// or OFF, green or red, and a tap turns it over in the store. It shows the stored state every frame, so a
/// change made elsewhere (F11 for full screen) shows at once.
/// </summary>
public sealed class OptionToggle : Behaviour
{
    public static readonly Rgba OnColor = new(76, 175, 80);
    public static readonly Rgba OffColor = new(176, 72, 72);

    /// <summary>The option's key in the store.</summary>
    internal string _key = "";

    /// <summary>What the option reads when it was never set: 1 on, 0 off.</summary>
    internal int _absent;

    [Wired]
    internal Button? _button;

    public bool IsOn => StoredRanges.Switch(_key, _absent) == 1;

    public void Toggle()
    {
        Saves.Get.AddInt(_key, IsOn ? 0 : 1);
        Show();
    }

    protected override void OnEnabled() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (_button == null) return;
        var on = IsOn;
        _button.Text = on ? "ON" : "OFF";
        _button.Color = on ? OnColor : OffColor;
    }
}
