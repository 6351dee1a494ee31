using Talvorin.Desktop;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.Desktop;

/// <summary>
/// A real window that plays <paramref name="frames"/> frames of a session at a given size and saves a screenshot
/// into a temporary folder: silent, without antialiasing, and stepping 1/60 s a frame however fast it draws.
/// </summary>
internal static class ScreenshotRun
{
    public static WindowHost Host(GameSession session, TempFolder folder, int width, int height, int frames, string? startupMessage = null) =>
        new(session.Engine, null, new HostOptions
        {
            DataFolder = folder.Root,
            ScreenshotPath = PathIn(folder, width, height),
            ScreenshotFrames = frames,
            Width = width,
            Height = height,
            Antialiasing = false,
            Sound = false,
            TargetFps = 0,
            StartupMessage = startupMessage,
        });

    /// <summary>Where <see cref="Host"/> saves its screenshot.</summary>
    public static string PathIn(TempFolder folder, int width, int height) => folder.PathOf($"shot-{width}x{height}.png");
}
