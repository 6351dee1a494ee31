using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Shows how far an arena's refill timer has got towards its next human.</summary>
public sealed class ArenaProgressBar : Behaviour
{
    [Wired]
    internal Image? _progressImage;
    [Wired]
    internal HumanRespawn? _humanRespawn;
    [Wired]
    internal HumanInstatiateData? _humanInstatiateData;

    protected override void OnFixedStep() => SetProgress();

    public void SetProgress()
    {
        if (_progressImage == null || _humanRespawn == null || _humanInstatiateData == null) return;
        _progressImage.FillAmount = _humanRespawn.CurrentTime / _humanInstatiateData.RespawnTime;
    }
}
