using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>The social service as the game sees it: started once per session, told of every app activation. Both are log lines.</summary>
public sealed class SocialService
{
    public static SocialService Get => SessionServices.Current.Get(static () => new SocialService());

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Starts the service for <paramref name="appId"/>; <paramref name="done"/> hears whether it started.</summary>
    public void Init(string appId, Action<bool>? done = null)
    {
        IsInitialized = appId.Length > 0;
        Log.Info(IsInitialized ? "social service initialised" : "social service has no app id");
        done?.Invoke(IsInitialized);
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info("social app activation");
    }
}
