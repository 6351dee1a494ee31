using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>Starts the social service without waiting to hear back; once it runs, each load reports an activation.</summary>
public sealed class InitFB : Behaviour
{
    internal string _appId = "";

    protected override void OnCreated()
    {
        var social = SocialService.Get;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(_appId);
    }
}
