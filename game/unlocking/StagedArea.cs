using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>
/// An area that grows in steps: each paid portal moves it one stage on, the stage reached is stored under
/// the area's key, and at every start the area shows the stage it had reached.
/// </summary>
public abstract class StagedArea : Behaviour, IActivatableByPortal
{
    [Wired]
    internal List<StageObjects> _stageObjects = new();
    internal int _stage;

    public int Stage => _stage;

    /// <summary>The store key of the stage reached.</summary>
    protected abstract string StageKey { get; }

    /// <summary>Whether showing a stage first switches off every stage's objects.</summary>
    protected virtual bool HidesEarlierStages => false;

    protected override void OnFirstFrame()
    {
        _stage = StoredStage();
        EnableStage();
    }

    public bool CheckActivation() => true;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) { }

    public void Activate()
    {
        _stage += 1;
        OnStageReached();
        Saves.Get.AddInt(StageKey, _stage);
        EnableStage();
    }

    /// <summary>
    /// The stage reached, from 0 (nothing bought) to one past the last list (everything bought, the last
    /// portal paid too); anything further is no stage of this area and reads as that end.
    /// </summary>
    protected int StoredStage() => Saves.Get.GetInt(StageKey, 0, 0, _stageObjects.Count);

    /// <summary>Runs after the stage has moved on, before it is stored and shown.</summary>
    protected virtual void OnStageReached() { }

    protected void EnableStage()
    {
        if (HidesEarlierStages)
        {
            foreach (var stage in _stageObjects) stage.DisableObjects();
        }
        if (_stage < _stageObjects.Count) _stageObjects[_stage].EnableObjects();
    }
}
