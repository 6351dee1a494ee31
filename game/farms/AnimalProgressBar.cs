using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Fills a farm's bar with how far its refill timer has come towards the next animal.</summary>
public sealed class AnimalProgressBar : Behaviour
{
    [Wired]
    internal Image? _progressImage;
    [Wired]
    internal AnimalFarm? _animalFarm;
    [Wired]
    internal AnimalInstatiateData? _animalInstantiateData;

    protected override void OnFixedStep() => SetProgress();

    public void SetProgress()
    {
        if (_progressImage == null || _animalFarm == null || _animalInstantiateData == null) return;
        _progressImage.FillAmount = _animalFarm.CurrentTime / _animalInstantiateData.RespawnTime;
    }
}
