using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>A scene control that steps the snake on to its next skin and model.</summary>
public sealed class Skin : Behaviour
{
    internal GameObject[] _snakeMesh = [];
    internal GameObject[] _skin_1 = [];
    internal int _snakeLevel;

    public int SnakeLevel => _snakeLevel;

    public void UpdateSkin()
    {
        if (_snakeLevel < _skin_1.Length) _skin_1[_snakeLevel].SetActive(true);
        _snakeLevel += 1;
        foreach (var m in _snakeMesh) m.SetActive(false);
        if (_snakeLevel < _snakeMesh.Length) _snakeMesh[_snakeLevel].SetActive(true);
    }
}
