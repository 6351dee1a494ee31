using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The welcome-back window's OK button.</summary>
public sealed class OkButtonOfflineReward : Behaviour
{
    internal GameObject? _window;

    public void WindowDeactivate() => _window?.SetActive(false);
}
