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
        _snakeLevel = Saves.Get.GetInt(Keys.SnakeLevel, 0, 0, SnakeLevels.Max);
        if (_snakeLevel < _canvasPrice.Length) _canvasPrice[_snakeLevel].SetActive(true);
    }
}
