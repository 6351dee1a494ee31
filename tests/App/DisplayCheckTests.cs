/*
 * Starts the built talvorin.dll as a child process with no X display, once with only a Wayland
 * display named and once with none, and expects status 1, the matching message and no data folder.
 */
using System.Diagnostics;
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.App;

/// <summary>Where no window can be opened the game says what to do and ends with status 1, before the window library is touched.</summary>
public class DisplayCheckTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("wayland-0", DisplayCheck.WaylandOnlyMessage)]
    [InlineData(null, DisplayCheck.NoDisplayMessage)]
    public async Task WithoutAnXDisplayTheGameSaysWhatToDoAndDoesNotCrash(string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = _folder.PathOf("data");
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "talvorin.dll"), "--data-dir", data, "--tuning", TestTuning.WriteTo(_folder.PathOf("tuning"))])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child inherits this process's environment, so both variables are removed before the
        // case sets its own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (wayland != null) start.Environment["WAYLAND_DISPLAY"] = wayland;
        using var process = Process.Start(start)!;
        // Reading stderr starts before stdout is drained; otherwise a child filling the stderr
        // pipe would block, and both sides would wait forever.
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, process.ExitCode);
        Assert.Equal(message, (await errors).Trim());
        Assert.False(Directory.Exists(data), "nothing of the player's is touched");
    }

    /// <summary>
    /// An empty DOTNET_HOST_PATH counts as unset, and "dotnet" is then looked up on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
