/*
 * Reads the stored level on creation and again on each UpdateProgress call, so a new level must be
 * stored before the call.
 */
using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The HUD's level label and bar: "LEVEL n" for the bought level + 1, the bar filling in fifths.</summary>
public sealed class SnakeProgressBar : Behaviour
{
    [Wired]
    internal Image? _progressImage;
    [Wired]
    internal Label? _text;
    internal float _progress;
    internal int _snakeLevel;

    public int SnakeLevel => _snakeLevel;

    public float Progress => _progress;

    protected override void OnCreated() => UpdateProgress();

    public void UpdateProgress()
    {
        var level = StoredRanges.SnakeLevel();
        _snakeLevel = level;
        if (_text != null) _text.Text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        // Level 3 gives 0.6 and level 5 a full bar; level 6 starts again at 0.2 and level 10 fills
        // it. Above 10 the previous value stays.
        if (level <= 5) _progress = level / 5f;
        else if (level <= 10) _progress = (level - 5) / 5f;
        if (_progressImage != null) _progressImage.FillAmount = _progress;
    }
}
