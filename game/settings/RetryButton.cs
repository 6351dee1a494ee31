using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Starts the current location again: the loading screen goes up and the whole scene is loaded anew.</summary>
public sealed class RetryButton : Behaviour
{
    internal GameObject? _loadingScreen;

    public void ReloadLevel()
    {
        _loadingScreen?.SetActive(true);
        Engine.RequestReload();
    }
}
