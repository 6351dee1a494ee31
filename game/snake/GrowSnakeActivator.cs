using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>A scene control that swaps the shown snakes for a new one.</summary>
public sealed class GrowSnakeActivator : Behaviour
{
    [Wired]
    internal GameObject[] _snake = [];
    internal GameObject? _newSnake;

    public void ActivateSnake()
    {
        foreach (var s in _snake) s.SetActive(false);
        _newSnake?.SetActive(true);
    }
}
