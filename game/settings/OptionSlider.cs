using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// A numeric option of the options panel kept in the store: a volume or the HUD's size in percent, or one of a
/// few choices (the frame cap). The slider shows the stored value when the panel opens and stores each step.
/// </summary>
public sealed class OptionSlider : Behaviour
{
    /// <summary>The option's key in the store.</summary>
    internal string _key = "";

    /// <summary>Reads the stored value, in its range.</summary>
    internal Func<int> _read = static () => 0;

    /// <summary>The values the slider steps through, in order; empty: every value of the slider's range, shown in percent.</summary>
    internal int[] _choices = [];

    /// <summary>What a choice of 0 says (the frame cap's "Off").</summary>
    internal string _zeroText = "Off";

    /// <summary>Heard with the stored value after each change.</summary>
    internal Action<int>? _stored;

    [Wired]
    internal Slider? _slider;

    protected override void OnEnabled()
    {
        if (_slider == null) return;
        var value = _read();
        _slider.Value = _choices.Length == 0 ? value : NearestChoice(value);
        Show();
    }

    /// <summary>The slider moved: the value it stands on is stored.</summary>
    public void Changed(int position)
    {
        var value = _choices.Length == 0 ? position : _choices[Math.Clamp(position, 0, _choices.Length - 1)];
        Saves.Get.AddInt(_key, value);
        _stored?.Invoke(value);
        Show();
    }

    private int NearestChoice(int value)
    {
        var best = 0;
        for (var i = 1; i < _choices.Length; i++)
        {
            if (Math.Abs(_choices[i] - value) < Math.Abs(_choices[best] - value)) best = i;
        }
        return best;
    }

    private void Show()
    {
        if (_slider == null) return;
        if (_choices.Length == 0)
        {
            _slider.Text = _slider.Value.ToString(CultureInfo.InvariantCulture) + "%";
            return;
        }
        var value = _choices[Math.Clamp(_slider.Value, 0, _choices.Length - 1)];
        _slider.Text = value == 0 ? _zeroText : value.ToString(CultureInfo.InvariantCulture);
    }
}
