using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Markets;

/// <summary>
/// The helper nest: each time its portal completes, one more helper snake is bought (the count is stored under
/// "helpers_stage_"), the nest shows its next stage and a new farm helper comes out of the nest. On every load
/// the stored helpers come back: at the nest on the farm, as hunters at the arena's spawn point in an arena.
/// </summary>
public sealed class HelpersMarket : Behaviour, IActivatableByPortal
{
    [Wired]
    internal GameObject? _snakeHelperTemplate;
    [Wired]
    internal Transform? _nestSpawnPoint;
    [Wired(Optional = true, Why = "only a load into an arena sets where hunters come out")]
    internal Transform? _arenaSpawnPoint;
    [Wired]
    internal List<StageObjects> _stageObjects = new();
    internal List<ArenaHumanMover> _arenaHumanMovers = new();
    internal int _stage;

    private readonly List<SnakeHelperMover> _helpers = new();

    /// <summary>The most helpers there are: one per stage of the nest after its first.</summary>
    public int MostHelpers => Math.Max(0, _stageObjects.Count - 1);

    public int Stage => _stage;

    /// <summary>The helpers this nest made in this load, in the order it made them.</summary>
    public IReadOnlyList<SnakeHelperMover> Helpers => _helpers;

    public bool CheckActivation() => true;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool)
    {
    }

    /// <summary>One more helper: stored, shown, and out of the nest.</summary>
    public void Activate()
    {
        if (_stage >= MostHelpers) return; // the nest is full: its last portal is gone, nothing more is sold
        _stage++;
        Saves.Get.AddInt(Keys.HelpersStage, _stage);
        ShowStage();
        if (_nestSpawnPoint != null) CreateHelper(_nestSpawnPoint.Position, HelperTargetsPoolType.FarmTargets);
    }

    /// <summary>The farm's load: the stored helpers come out of the nest.</summary>
    public void ActivateMainLocationSnake()
    {
        ReadStage();
        ShowStage();
        if (_nestSpawnPoint == null) return;
        for (var i = 0; i < _stage; i++) CreateHelper(_nestSpawnPoint.Position, HelperTargetsPoolType.FarmTargets);
    }

    /// <summary>An arena's load: the stored helpers come out as hunters at the arena's spawn point.</summary>
    public void ActivateArenasSnake()
    {
        ReadStage();
        ShowStage();
        if (_arenaSpawnPoint == null) return;
        for (var i = 0; i < _stage; i++) CreateHelper(_arenaSpawnPoint.Position, HelperTargetsPoolType.FruitTargets);
    }

    public SnakeHelperMover? CreateHelper(System.Numerics.Vector3 position, HelperTargetsPoolType line)
    {
        if (_snakeHelperTemplate == null) return null;
        var copy = Instantiate(_snakeHelperTemplate, position, System.Numerics.Quaternion.Identity);
        var mover = copy.GetComponent<SnakeHelperMover>();
        if (mover == null) return null;
        mover.SetTargetsPoolType(line);
        _helpers.Add(mover);
        if (line == HelperTargetsPoolType.FruitTargets)
        {
            foreach (var human in _arenaHumanMovers) human?.SetSnakeHelperHead(mover);
        }
        return mover;
    }

    /// <summary>The stored count, kept to what the nest can show.</summary>
    private void ReadStage() => _stage = Saves.Get.GetInt(Keys.HelpersStage, 0, 0, MostHelpers);

    private void ShowStage()
    {
        foreach (var stage in _stageObjects) stage.DisableObjects();
        if (_stage < _stageObjects.Count) _stageObjects[_stage].EnableObjects();
    }
}
