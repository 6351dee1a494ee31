namespace Talvorin.Desktop;

/// <summary>Whether a window can be opened here: raylib ends the whole process when it finds no display.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: use --headless or xvfb-run";

    /// <summary>
    /// Whether OpenGL will most likely be rasterised on the CPU: asked for explicitly, or a Linux machine
    /// without any GPU render node (a virtual framebuffer, a container).
    /// </summary>
    public static bool LikelySoftwareRendering()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Said when there is a Wayland session but no X display: the window is opened through X11 only.</summary>
    public const string WaylandOnlyMessage =
        "no X display: the window opens on X11 only, and this Wayland session has no DISPLAY set. Start the game where XWayland runs (it sets DISPLAY), or use --headless or xvfb-run";

    /// <summary>
    /// Whether a window can be opened: on Linux and the BSDs an X display (DISPLAY); a Wayland session alone
    /// (WAYLAND_DISPLAY without DISPLAY) is not enough, since the window library speaks only X11 there.
    /// </summary>
    public static bool HasDisplay() => Problem() == null;

    /// <summary>Why no window can be opened here, for the player; null when one can.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
    }
}
