using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The welcome-back window's OK button; Enter, Space and Escape (a gamepad's A arrives as Enter) answer it too.</summary>
public sealed class OkButtonOfflineReward : Behaviour
{
    [Wired]
    internal GameObject? _window;

    /// <summary>Heard when the window closes, by the button or a key.</summary>
    public event Action? Closed;

    public void WindowDeactivate()
    {
        if (_window is not { ActiveSelf: true }) return;
        _window.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(GameKey.Enter) || Input.WasPressed(GameKey.Space) || Input.WasPressed(GameKey.Escape)) WindowDeactivate();
    }
}
