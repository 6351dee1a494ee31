using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>A fruit-tree grove that opens in stages: only the reached stage's objects are shown.</summary>
public sealed class GardenTrees : Behaviour, IActivatableByPortal
{
    internal int _id;
    internal List<StageObjects> _stageObjects = new();
    internal int _stage;

    public int Stage => _stage;

    protected override void OnFirstFrame()
    {
        _stage = Saves.Get.GetInt(Keys.With(Keys.GardenStage, _id), 0, 0, int.MaxValue);
        EnableStage();
    }

    public bool CheckActivation() => true;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) { }

    public void Activate()
    {
        _stage += 1;
        Saves.Get.AddInt(Keys.With(Keys.GardenStage, _id), _stage);
        EnableStage();
    }

    private void EnableStage()
    {
        foreach (var stage in _stageObjects) stage.DisableObjects();
        if (_stage < _stageObjects.Count) _stageObjects[_stage].EnableObjects();
    }
}
