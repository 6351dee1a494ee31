/*
 * Moves the snake on to its next stored level and brings the scene into line with it. Enabling
 * reads the stored level and switches on that stage's objects. Activate writes the next level,
 * reads it back, refreshes the bar, arenas, slots and stage, and only then plays the effect and
 * handles the levels that unlock something. After either path the level and stage fields hold the
 * same number.
 */
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;

namespace Talvorin.Snake;

/// <summary>
/// The level-up place behind its portal chain: each completed portal buys the next snake level, shows
/// the next level's portal, grows the tower and pulses its slots.
/// </summary>
public sealed class SkinMarket : Behaviour, IActivatableByPortal
{
    public const int TutorialLevel = 4;
    public const int PetLevel = 6;

    [Wired]
    internal PetActivator? _petActivator;
    [Wired]
    internal SnakeSlotsPool? _snakeSlotsPool;
    [Wired]
    internal SnakeProgressBar? _snakeProgressBar;
    [Wired(Optional = true, Why = "the arena row stands on the farm only: in an arena load the level-up has no row to show more arenas in")]
    internal ArenasPool? _arenasPool;
    [Wired]
    internal List<StageObjects> _stageObjects = new();
    [Wired]
    internal Tutorial? _tutorial;
    [Wired]
    internal Transform? _upgradeFX;
    [Wired]
    internal AudioSource? _audio;
    internal int _stage;
    [Wired]
    internal InterstitialLauncher? _interLauncher;
    internal int _snakeLevel;

    /// <summary>Raised after each level bought here.</summary>
    public event Action<int>? LevelBought;

    public int Stage => _stage;

    protected override void OnEnabled()
    {
        _snakeLevel = StoredRanges.SnakeLevel();
        _stage = _snakeLevel;
        ShowStage();
    }

    public bool CheckActivation() => true;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) { }

    public void Activate()
    {
        // The write comes first because the progress bar reads the stored level itself rather than
        // this field.
        Saves.Get.AddInt(Keys.SnakeLevel, _snakeLevel + 1);
        _snakeLevel = StoredRanges.SnakeLevel();
        _stage = _snakeLevel;
        _snakeProgressBar?.UpdateProgress();
        _arenasPool?.CheckLevelUp(_snakeLevel);
        if (_snakeSlotsPool != null)
        {
            _snakeSlotsPool.UpdateSlots();
            _snakeSlotsPool.ShowUpgrade();
            _snakeSlotsPool._slotsPoolUI?.UpdateValues(); // the capacity label counts the new slots
        }
        ShowStage();
        _interLauncher?.TryToShow();
        PlayEffect();
        if (Switches.IsOn(LiteralKeys.Sound)) _audio?.Play();
        // Tested by equality on the purchase path, so enabling the place with level 4 already
        // stored does not add the step again.
        if (_snakeLevel == TutorialLevel)
        {
            _tutorial?.AddReadyStep();
            _tutorial?.ShowCurrentStep();
        }
        if (_snakeLevel == PetLevel) _petActivator?.Activate();
        LevelBought?.Invoke(_snakeLevel);
    }

    private void ShowStage()
    {
        // Earlier stages are not switched off here, and a level past the end of the list shows
        // nothing new.
        if (_stage < _stageObjects.Count) _stageObjects[_stage].EnableObjects();
    }

    private void PlayEffect()
    {
        if (_upgradeFX == null) return;
        // The burst starts on being enabled, so an object that is already on must go off first to
        // play again.
        _upgradeFX.GameObject.SetActive(false);
        _upgradeFX.GameObject.SetActive(true);
    }
}
