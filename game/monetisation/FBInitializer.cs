using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>Starts the social service, reporting the app's activation once it has started (or that it failed to).</summary>
public sealed class FBInitializer : Behaviour
{
    internal string _appId = "";

    protected override void OnCreated()
    {
        var social = SocialService.Get;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(_appId, started =>
        {
            if (started) social.ActivateApp();
            else Log.Info("Failed to Initialize the social service");
        });
    }
}
