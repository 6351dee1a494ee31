using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Starts the current location again: the loading screen goes up and the whole scene is loaded anew.</summary>
public sealed class RetryButton : Behaviour
{
    [Wired]
    internal GameObject? _loadingScreen;

    /// <summary>Raised just before the reload is asked for, for whatever must be stored to survive it.</summary>
    public event Action? Reloading;

    public void ReloadLevel()
    {
        _loadingScreen?.SetActive(true);
        Reloading?.Invoke();
        Engine.RequestReload();
    }
}
