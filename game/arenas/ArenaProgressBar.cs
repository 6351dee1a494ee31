using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Shows how far an arena's refill timer has got towards its next human.</summary>
public sealed class ArenaProgressBar : Behaviour
{
    internal Image? _progressImage;
    internal HumanRespawn? _humanRespawn;
    internal HumanInstatiateData? _humanInstatiateData;

    protected override void OnFixedStep() => SetProgress();

    public void SetProgress()
    {
        if (_progressImage == null || _humanRespawn == null || _humanInstatiateData == null) return;
        _progressImage.FillAmount = _humanRespawn.CurrentTime / _humanInstatiateData.RespawnTime;
    }
}
