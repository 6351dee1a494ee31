/*
 * Runs the game in process against data folders that are unusable, read-only or hold a log that
 * can't be written. An unusable folder must end the run with status 1 and the offending path on
 * stderr, whereas a failing log or a read-only folder must not stop play. Each test builds its own
 * "data" path under one temporary folder, which Dispose removes.
 */
using Talvorin.Desktop;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.App;

/// <summary>Data folders and progress files the game cannot use as it would like: it says which, and why.</summary>
[Collection(ProcessWideState.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Runs the game's command line on the test tuning.</summary>
    private (int Status, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var status = Program.Run([.. args, "--tuning", TestTuning.WriteTo(_folder.PathOf())], stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The second value is the path the error must name, relative to the temporary folder. For
    /// "data/inner" it is the folder asked for, not the file above it.
    /// </summary>
    public static TheoryData<string, string> UnusablePaths => new()
    {
        { "a file as the data folder", "data" },
        { "a data folder under a file", "data/inner" },
        { "a progress file that is a folder", "data/progress.db" },
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void AnUnusableDataFolderOrProgressFileIsNamedAndExitsWithOne(string what, string named)
    {
        string data = _folder.PathOf("data");
        switch (what)
        {
            case "a progress file that is a folder":
                Directory.CreateDirectory(Path.Combine(data, "progress.db"));
                break;
            default:
                // Both remaining cases put a plain file at "data"; they differ only in whether the
                // game is pointed at it or at "inner" beneath it.
                File.WriteAllText(data, "not a folder");
                break;
        }

        var dataDir = what == "a data folder under a file" ? Path.Combine(data, "inner") : data;
        var (status, _, err) = Run("--headless", "--steps", "5", "--data-dir", dataDir);

        Assert.Equal(1, status);
        Assert.StartsWith("talvorin: ", err);
        // The slash-separated name is split so that PathOf joins it with the platform's own
        // separator.
        Assert.Contains(_folder.PathOf(named.Split('/')), err);
    }

    [Fact]
    public void ALogOnAFullDiskSendsItsLinesToStderrAndTheGamePlaysOn()
    {
        if (!File.Exists("/dev/full")) return; // no full device to stand for a full disk
        string data = _folder.PathOf("data");
        Directory.CreateDirectory(data);
        // Each write to /dev/full fails as if no space were left, so linking the log to it makes
        // logging fail while the rest of the folder works.
        File.CreateSymbolicLink(Path.Combine(data, Program.LogFileName), "/dev/full");

        var (status, output, err) = Run("--headless", "--steps", "20", "--data-dir", data);

        Assert.Equal(0, status);
        Assert.StartsWith("steps 20 ", output);
        Assert.Contains($"the log {Path.Combine(data, Program.LogFileName)} cannot be written", err);
        Assert.Contains("talvorin stopped with status 0", err);
    }

    [ReadOnlyPathFact]
    public void AReadOnlyDataFolderPlaysWithProgressInMemoryAndSaysSo()
    {
        string data = _folder.PathOf("data");
        // This first run, while the folder is still writable, leaves real files whose bytes are
        // then compared.
        Assert.Equal(0, Run("--headless", "--steps", "50", "--data-dir", data).Status);
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);

        (int Status, string Out, string Err) run;
        using (ReadOnlyPath.Make(data))
        {
            run = Run("--headless", "--steps", "50", "--data-dir", data);
        }

        Assert.Equal(0, run.Status);
        Assert.StartsWith("steps 50 ", run.Out);
        Assert.Contains(data, run.Err);
        Assert.Contains("memory", run.Err);
        // Names are sorted because GetFiles promises no order. Equal names and bytes show that the
        // read-only run added, removed and changed nothing.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(data).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
