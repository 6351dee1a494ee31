using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// A stand-alone loader of a list of levels: it shows the level stored under "CurrentLevel" (level 1 with
/// "TotalLevel" 2 on the first start), counts every level started in "TotalLevel", moves on to the next level
/// (back to the first after the last) and restarts. Nothing else in the game uses it; it acts only where a scene
/// holds one. A stored level that is no level of the list is read as the nearest one, and logged.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public const int FirstStartLevel = 1;
    public const int FirstStartTotal = 2;

    [Wired]
    internal List<Level> _levels = new();
    internal int _currentLevel;
    internal int _levelForLoad;

    /// <summary>Raised with "TotalLevel" when a level is shown, after analytics hears the level start.</summary>
    public event Action<int>? LevelStarted;

    public int CurrentLevel => _currentLevel;

    protected override void OnFirstFrame()
    {
        var saves = Saves.Get;
        if (saves.HasKey(LiteralKeys.CurrentLevel))
        {
            _currentLevel = saves.GetInt(LiteralKeys.CurrentLevel, 0, 0, Math.Max(0, _levels.Count - 1));
        }
        else
        {
            _currentLevel = FirstStartLevel;
            saves.Batch(() =>
            {
                saves.AddInt(LiteralKeys.CurrentLevel, FirstStartLevel);
                saves.AddInt(LiteralKeys.TotalLevel, FirstStartTotal);
            });
        }
        LoadLevel();
    }

    public void LoadNextLevel()
    {
        _currentLevel = _levels.Count == 0 ? 0 : (_currentLevel + 1) % _levels.Count;
        var saves = Saves.Get;
        saves.Batch(() =>
        {
            saves.AddInt(LiteralKeys.TotalLevel, saves.GetInt(LiteralKeys.TotalLevel, 0) + 1);
            saves.AddInt(LiteralKeys.CurrentLevel, _currentLevel);
        });
        Engine.RequestReload();
    }

    public void RestartLevel() => Engine.RequestReload();

    /// <summary>Chooses the level the next load shows: <c>_levelForLoad</c> counts from 1, and 0 chooses none.</summary>
    public void SetLevel()
    {
        if (_levelForLoad != 0) Saves.Get.AddInt(LiteralKeys.CurrentLevel, _levelForLoad - 1);
    }

    private void LoadLevel()
    {
        // A first start asks for level 1: a list of one level shows that one.
        if (_levels.Count == 0) return;
        var index = Math.Clamp(_currentLevel, 0, _levels.Count - 1);
        _levels[index]?.GameObject.SetActive(true);
        var total = Saves.Get.GetInt(LiteralKeys.TotalLevel, 0);
        Talvorin.Monetisation.GAInstance.Get.LevelStartedEvent(total);
        LevelStarted?.Invoke(total);
    }
}
