using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// Starts the analytics service once per session (every load makes one; only the first starts it) and writes
/// what is still queued for the record when the game quits.
/// </summary>
public sealed class InitGA : Behaviour
{
    internal string _gameKey = "";

    /// <summary>The first of the session, which started the service.</summary>
    public static InitGA? Instance => SessionServices.Current.Find<Started>()?.First;

    protected override void OnCreated()
    {
        if (SessionServices.Current.Find<Started>() != null) return;
        SessionServices.Current.Set(new Started(this));
        // The key names the game to the service; it is a setting, and the log only says the service started.
        Log.Info(_gameKey.Length > 0 ? "analytics started" : "analytics started without a game key");
    }

    protected override void OnApplicationQuit() => GAInstance.Get.File?.Flush();

    private sealed record Started(InitGA First);
}
