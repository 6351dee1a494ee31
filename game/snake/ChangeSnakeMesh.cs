/*
 * Redraws the snake from the stored level on enable and on each ActivateMesh call: one mesh by
 * index, horns by level band.
 */
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Shows the snake model of the bought level and the horns it has earned.</summary>
public sealed class ChangeSnakeMesh : Behaviour
{
    [Wired]
    internal GameObject[] _mesh = [];
    [Wired]
    internal GameObject[] _horn = [];
    internal int _snakeLevel;

    public int SnakeLevel => _snakeLevel;

    protected override void OnEnabled() => ActivateMesh();

    public void ActivateMesh()
    {
        foreach (var m in _mesh) m.SetActive(false);
        var level = StoredRanges.SnakeLevel();
        _snakeLevel = level;
        // Levels past the last mesh keep the last one: with 5 meshes, level 7 shows index 4.
        if (_mesh.Length > 0) _mesh[Math.Min(level, _mesh.Length - 1)].SetActive(true);
        if (level >= 1 && level <= 6)
        {
            // Horns add up in this band: level 3 shows horns 0 to 2.
            for (var i = 0; i < level && i < _horn.Length; i++) _horn[i].SetActive(true);
        }
        else if (level >= 7)
        {
            // From level 7 the first six horns give way to later ones: level 8 shows horns 6 and
            // 7.
            for (var i = 0; i < 6 && i < _horn.Length; i++) _horn[i].SetActive(false);
            for (var i = 6; i < level && i < _horn.Length; i++) _horn[i].SetActive(true);
        }
    }
}
