using System.Diagnostics;
using System.Runtime.InteropServices;
using Talvorin.Desktop;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Desktop;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.App;

/// <summary>A game stopped from outside (a logout or shutdown sends SIGTERM, Ctrl+C SIGINT) quits as if its window were closed.</summary>
public class QuitSignalTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void AStopSignalDuringAHeadlessRunIsAQuit(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A job a shell starts in the background ignores Ctrl+C, and so does every process it starts: the game
        // then rightly keeps ignoring SIGINT, and there is nothing to test.
        if (signal == SigInt && InheritsIgnored(SigInt)) return;
        StopsAsAQuit(signal, "--headless", "--steps", "100000000");
    }

    /// <summary>Whether this process (and so a game it starts) was started with <paramref name="signal"/> ignored.</summary>
    private static bool InheritsIgnored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [DisplayFact]
    public void SigtermToAWindowIsAQuit()
    {
        if (!OperatingSystem.IsLinux()) return;
        StopsAsAQuit(SigTerm, "--window", "800x600");
    }

    /// <summary>Starts the game in the Caveman arena, signals it once it plays, and checks it quit: home stored, times stored, the stopped line.</summary>
    private void StopsAsAQuit(int signal, params string[] args)
    {
        var data = _folder.PathOf("data");
        var store = Path.Combine(data, GameSession.StoreFileName);
        using (var seeded = SqliteKeyValueStore.Open(store).Store) seeded.SetInt(Keys.CurrentLocationNumber, 1);
        var log = Path.Combine(data, Program.LogFileName);
        var tuning = TestTuning.WriteTo(_folder.PathOf("tuning"));

        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "talvorin.dll"), .. args, "--data-dir", data, "--tuning", tuning])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Stopped while it plays: a moment after it has started (a stop before the scene is up is a quit as well).
            Assert.True(SpinWait.SpinUntil(() => process.HasExited || Read(log).Contains(" starting ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the game did not start");
            Thread.Sleep(1500);
            if (process.HasExited) Assert.Fail($"the game ended before it was stopped: {errors.Result}");
            Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        Assert.True(process.ExitCode == 0, $"status {process.ExitCode}: {errors.Result}");
        var lines = Read(log);
        Assert.Contains("asked to stop from outside", lines);
        Assert.Contains("talvorin stopped with status 0", lines);
        using var after = SqliteKeyValueStore.Open(store).Store;
        Assert.True(after.TryGetInt(Keys.CurrentLocationNumber, out var location));
        Assert.Equal(0, location);
        Assert.True(after.HasKey(Keys.With(Keys.LastSession, 1)), "the quit stores the time it left");
        Assert.True(after.TryGetString(Keys.OfflineRewardWindow, out var window) && window == "1", "the quit asks for the time-away window");
        _ = output.Result;
    }

    private static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
