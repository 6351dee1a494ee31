/*
 * Checks which addresses SystemBrowser takes for web addresses, how it prepares the process that
 * opens one, and how the privacy link in the settings menu behaves. The first tests call
 * SystemBrowser directly, and the rest go through a SettingsFixture and the link's PPShower. The
 * one test that taps the link gives it a refused address, so no browser starts.
 */
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class PrivacyPolicyTests
{
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.COM/policy?lang=en#data")]
    public void AbsoluteWebAddressesAreOpened(string address)
    {
        Assert.True(SystemBrowser.IsWebAddress(address, out var uri));
        // Uri lowers the scheme's case, so HTTPS passes too, and the prefix covers both http and
        // https.
        Assert.StartsWith("http", uri.Scheme);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com/privacy")]
    [InlineData("/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/privacy")]
    [InlineData("mailto:privacy@example.com")]
    [InlineData("calc.exe")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void AnythingElseIsRefused(string? address)
    {
        // The cases are blank text, addresses without a scheme, schemes other than http and https,
        // and https with no host.
        Assert.False(SystemBrowser.IsWebAddress(address, out _));
    }

    [Fact]
    public void TheAddressReachesTheOpenerAsOneEscapedArgumentWithoutAShell()
    {
        // The address is accepted, but Uri escapes it: the space becomes %20 and the quote %22.
        Assert.True(SystemBrowser.IsWebAddress("https://example.com/a b\";rm -rf ~;&calc", out var uri));
        var start = SystemBrowser.OpenerFor(uri);

        Assert.False(start.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, start.ArgumentList[^1]);
        Assert.DoesNotContain(' ', start.ArgumentList[^1]);
        Assert.DoesNotContain('"', start.ArgumentList[^1]);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the address
        // must be in the list alone.
        Assert.Equal(string.Empty, start.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
    }

    [Fact]
    public void ShowingARefusedAddressOnlyLogsIt()
    {
        var lines = new List<string>();
        var listening = Log.Listen(lines.Add);
        // The finally block detaches the listener even when a tap throws.
        try
        {
            var game = new SettingsFixture();
            game.Object("PrivacyLink").GetComponent<PPShower>()!._privacyPolicyAddress = "file:///etc/passwd";
            game.Tap("SettingsButton"); // the link shows with the settings menu
            game.Tap("PrivacyLink");
        }
        finally
        {
            listening.Dispose();
        }
        Assert.Contains(lines, l => l.Contains("file:///etc/passwd") && l.Contains("only http and https"));
    }

    [Fact]
    public void ThePrivacyLinkShowsOnlyWhileTheSettingsMenuIsOpen()
    {
        var game = new SettingsFixture();
        var link = game.Object("PrivacyLink");
        // ActiveInHierarchy also counts the state of the parents, which matters as the link is a
        // child of the retry button.
        Assert.False(link.ActiveInHierarchy);
        game.Tap("SettingsButton");
        Assert.True(link.ActiveInHierarchy);
        Assert.Equal("RetryButton", link.Transform.Parent!.GameObject.Name); // it moves out and back with the retry button
        game.Tap("SettingsButton");
        // Checked with no frame in between: the link goes with the tap, not at the end of the
        // slide.
        Assert.False(link.ActiveInHierarchy);
    }

    [Fact]
    public void ThePrivacyLinkCarriesTheConfiguredAddress()
    {
        var game = new SettingsFixture();
        Assert.Equal(SettingsFixture.PolicyAddress, game.Object("PrivacyLink").GetComponent<PPShower>()!._privacyPolicyAddress);
    }
}
