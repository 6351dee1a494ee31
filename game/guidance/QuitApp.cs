using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Records when the player left: every location's time on pause and on quit, and on quit the way home and the reward window.</summary>
public sealed class QuitApp : Behaviour
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SetLastSession();
    }

    protected override void OnApplicationQuit()
    {
        Saves.Get.Batch(() =>
        {
            Saves.Get.AddInt(Keys.PrevLocationNumber, 0);
            Saves.Get.AddInt(Keys.CurrentLocationNumber, 0);
            Saves.Get.AddBool(Keys.OfflineRewardWindow, true);
            SetLastSession();
        });
    }

    private void SetLastSession()
    {
        Saves.Get.Batch(() =>
        {
            for (var k = 0; k < StoredRanges.LocationCount; k++) SessionTimes.Write(k, Engine.Clock.Now);
        });
    }
}
