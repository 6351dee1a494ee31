using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Gives a new game's chest its first start time, before the chest first counts.</summary>
public sealed class SetChestStartTimeData : Behaviour
{
    protected override void OnEnabled()
    {
        if (Saves.Get.GetString(Keys.ChestDate).Length <= 1) Saves.Get.AddString(Keys.ChestDate, SessionTimes.Format(Engine.Clock.Now));
    }
}
