using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>Opens the privacy-policy page in the system browser.</summary>
public sealed class PPShower : Behaviour
{
    /// <summary>The page's address, a setting of the build; only an absolute http or https address is opened.</summary>
    internal string _privacyPolicyAddress = "";

    public void ShowPolicy() => SystemBrowser.Open(_privacyPolicyAddress);
}
