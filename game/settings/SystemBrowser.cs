using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// Opens web pages with the system's own opener. Only absolute http and https addresses are opened, and the
/// address goes to the opener as one argument, never through a shell, so no text can run a command.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Whether <paramref name="address"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Whether the current session really opens pages. A replay or a headless run turns this off: what it
    /// would open is logged instead, so a recording can never start anything outside the game. Each session
    /// starts with pages opened.
    /// </summary>
    public static bool OpensPages
    {
        get => SessionServices.Current.Find<PagesKeptClosed>() == null;
        set => SessionServices.Current.Set(value ? null : new PagesKeptClosed());
    }

    /// <summary>Opens <paramref name="address"/> if it is a web address; anything else is logged and refused.</summary>
    public static void Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Info($"not opening \"{address}\": only http and https addresses are opened");
            return;
        }
        if (!OpensPages)
        {
            Log.Info($"not opening {uri.AbsoluteUri}: pages are not opened in a replay or a headless run");
            return;
        }
        try
        {
            using var process = Process.Start(OpenerFor(uri));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Info($"the web page {uri.AbsoluteUri} could not be opened: {e.Message}");
        }
    }

    /// <summary>The system's opener with the address as its last argument.</summary>
    internal static ProcessStartInfo OpenerFor(Uri uri)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    // Present in a session that opens no pages.
    private sealed class PagesKeptClosed
    {
    }
}
