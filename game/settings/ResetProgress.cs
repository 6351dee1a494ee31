using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The options panel's "Reset progress": it asks first, and only a yes starts a new game. The old progress is
/// not deleted but set aside beside the store (as a damaged store is), the player's options are kept, and the
/// scene loads anew on the empty store. The store changes between the two scenes, so nothing of the old game can
/// write into the new one.
/// </summary>
public sealed class ResetProgress : Behaviour
{
    [Wired]
    internal GameObject? _confirmation;
    [Wired]
    internal GameObject? _loadingScreen;

    /// <summary>Where the last reset put the old progress, or null.</summary>
    public string? SetAsideTo { get; private set; }

    public void Ask() => _confirmation?.SetActive(true);

    public void Cancel() => _confirmation?.SetActive(false);

    public void Confirm()
    {
        _confirmation?.SetActive(false);
        _loadingScreen?.SetActive(true);
        Engine.RequestReload(() =>
        {
            SetAsideTo = Saves.Get.StartAnew(PlayerOptions.KeptKeys);
            Log.Info(SetAsideTo == null ? "progress reset: a new game starts" : $"progress reset: the old progress is kept in {SetAsideTo}; a new game starts");
        });
    }
}
