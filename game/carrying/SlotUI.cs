using System.Globalization;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>One row of the carried-kinds list: the kind's icon and how many are carried.</summary>
public sealed class SlotUI : Behaviour
{
    /// <summary>Items a tutorial row waits for.</summary>
    public const int TutorTarget = 3;

    internal List<Sprite?> _sprites = new();
    [Wired]
    internal Label? _text;
    [Wired]
    internal Image? _image;
    [Wired(Optional = true, Why = "a row advances the tutorial only when it is given one (CanAdvance)")]
    internal Tutorial? _tutorial;

    private WalletCurrencyType _currencyType;
    private int _currentCount;

    public WalletCurrencyType CurrencyType => _currencyType;

    public int CurrentCount => _currentCount;

    /// <summary>Gives the row its kind and that kind's icon.</summary>
    public void SetType(WalletCurrencyType type)
    {
        _currencyType = type;
        var index = (int)type;
        if (_image != null) _image.Sprite = index < _sprites.Count ? _sprites[index] : null;
    }

    public void AddCount() => SetCount(_currentCount + 1);

    public void DecreaseCount() => SetCount(_currentCount - 1);

    /// <summary>Whether the row has a tutorial to advance when it reaches its goal.</summary>
    public bool CanAdvance => _tutorial != null;

    /// <summary>
    /// Counts one toward the tutorial's three, shown as "n/3"; the third completes the tutorial step. Past
    /// the goal the row counts plainly, as it waits for the tutorial to move on.
    /// </summary>
    public void AddCountTutor()
    {
        _currentCount++;
        if (_currentCount > TutorTarget)
        {
            SetCount(_currentCount);
            return;
        }
        SetLabel(string.Format(CultureInfo.InvariantCulture, "{0}/3", _currentCount));
        if (_currentCount != TutorTarget) return;
        Log.Diagnostic("TUTOR SLOT READY");
        _tutorial?.AddReadyStep();
        _tutorial?.ShowCurrentStep();
    }

    private void SetCount(int count)
    {
        _currentCount = count;
        SetLabel(count.ToString(CultureInfo.InvariantCulture));
    }

    private void SetLabel(string text)
    {
        if (_text != null) _text.Text = text;
    }
}
