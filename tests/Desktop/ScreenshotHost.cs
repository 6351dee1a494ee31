using Talvorin.Desktop;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

/// <summary>A window that draws a scene of the test's own for some frames, saves a screenshot and quits.</summary>
internal static class ScreenshotHost
{
    public static (Engine Engine, WindowHost Host) Open(Action<Scene> build, string dataFolder, string shot, int frames)
    {
        var live = new LiveInput();
        var engine = new Engine(new EngineOptions { BuildScene = build });
        engine.Input.Source = live;
        var host = new WindowHost(engine, live, new HostOptions
        {
            DataFolder = dataFolder,
            ScreenshotPath = shot,
            ScreenshotFrames = frames,
            Antialiasing = false,
        });
        return (engine, host);
    }
}
