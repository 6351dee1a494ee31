using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>One seed's card at the seed seller: open for use, or the level that opens it.</summary>
public sealed class SealedSeedUI : Behaviour
{
    public const string NeedLevelText = "Need lvl: {0}";

    [Wired]
    internal GameObject? _notReadyText;
    [Wired]
    internal GameObject? _readyText;
    [Wired]
    internal Label? _needLvlText;

    public bool IsOpen => _readyText is { ActiveSelf: true };

    public void OpenForUse()
    {
        _notReadyText?.SetActive(false);
        _readyText?.SetActive(true);
    }

    public void SetNeedLevel(int lvl)
    {
        _notReadyText?.SetActive(true);
        _readyText?.SetActive(false);
        if (_needLvlText != null) _needLvlText.Text = string.Format(CultureInfo.InvariantCulture, NeedLevelText, lvl);
    }
}
