/*
 * Hides every panel, then shows the one whose index is the stored snake level, on enable and on
 * each ActivateCanvas call.
 */
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Shows the level-up pad's price panel of the bought level.</summary>
public sealed class ChangeCanvasSnakeUpgrade : Behaviour
{
    internal GameObject[] _canvasPrice = [];
    internal int _snakeLevel;

    protected override void OnEnabled() => ActivateCanvas();

    public void ActivateCanvas()
    {
        foreach (var panel in _canvasPrice) panel.SetActive(false);
        _snakeLevel = StoredRanges.SnakeLevel();
        // A level past the last panel leaves them all hidden: with 3 panels, level 3 shows none.
        if (_snakeLevel < _canvasPrice.Length) _canvasPrice[_snakeLevel].SetActive(true);
    }
}
