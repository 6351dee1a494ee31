using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The developer's wipe of all progress, settings switches and options included: the store is set aside beside
/// itself (as a damaged one is; nothing is deleted) and the scene loads anew on the empty store, so nothing of
/// the old game can write into the new one. The menu asks before it calls this.
/// </summary>
public sealed class PrefsChanger : Behaviour
{
    [Wired(Optional = true, Why = "the wipe works without a loading screen to raise")]
    internal GameObject? _loadingScreen;

    /// <summary>Where the last wipe put the old progress, or null (a store in memory).</summary>
    public string? SetAsideTo { get; private set; }

    public void ResetValues()
    {
        _loadingScreen?.SetActive(true);
        Engine.RequestReload(() =>
        {
            SetAsideTo = Saves.Get.StartAnew([]);
            Log.Info(SetAsideTo == null ? "developer wipe: a new game starts" : $"developer wipe: the old progress is kept in {SetAsideTo}; a new game starts");
        });
    }
}
