/*
 * Switches on the farm's arena gates to match the snake's level. The level comes from the store on
 * enabling, or from the caller of CheckLevelUp, and is kept in _currentSnakeLevel for both
 * ActivatePortals and ShowOpenedArena. Gates are only ever switched on here, so a lower level
 * hides none.
 */
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Shows the farm's arena gates as the snake's level rises: one more arena per level from level 3.</summary>
public sealed class ArenasPool : Behaviour
{
    public const int FirstMoreLevel = 3;

    [Wired]
    internal GameObject?[] _arenasObjects = [];
    [Wired]
    internal CameraTarget? _cameraTarget;
    internal int _levelCountForNext = 1;
    internal int _currentSnakeLevel;

    protected override void OnEnabled()
    {
        _currentSnakeLevel = StoredRanges.SnakeLevel();
        ActivatePortals();
    }

    public void CheckLevelUp(int snakeLevel)
    {
        _currentSnakeLevel = snakeLevel;
        ActivatePortals();
    }

    /// <summary>The highest index of the gates shown at the current level.</summary>
    public static int ShownUpTo(int level, int levelCountForNext) =>
        level < FirstMoreLevel ? 0 : (level - 1) / Math.Max(1, levelCountForNext);

    private void ActivatePortals()
    {
        var k = ShownUpTo(_currentSnakeLevel, _levelCountForNext);
        Log.Diagnostic($"{_currentSnakeLevel} arenasActivateCount {k}");
        // Caps the index at the array's end. With _levelCountForNext at 1, level 3 gives 2, so
        // gates 0 to 2 show; an empty array gives -1 and no pass.
        var last = Math.Min(k, _arenasObjects.Length - 1);
        for (var i = 0; i <= last; i++) _arenasObjects[i]?.SetActive(true);
    }

    public void ShowOpenedArena()
    {
        var index = _currentSnakeLevel / Math.Max(1, _levelCountForNext);
        if (_cameraTarget != null && index < _arenasObjects.Length && _arenasObjects[index] is { } target)
        {
            _cameraTarget.MoveToPoint(target.Transform, 0f, 2f);
        }
    }
}
