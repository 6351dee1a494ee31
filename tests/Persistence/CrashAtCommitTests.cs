using System.Diagnostics;
using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// A new game killed at every commit of its first seconds (by the crash-at-commit tool, in a child process)
/// leaves a store that opens cleanly and holds a game that makes sense, and that plays on from there.
/// </summary>
public sealed class CrashAtCommitTests : IDisposable
{
    private const int Steps = 300;
    private const int Farms = 5;

    private readonly TempFolder _folder = new();
    private readonly string _tuning;

    public CrashAtCommitTests() => _tuning = TestTuning.WriteTo(_folder.PathOf());

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AGameKilledAtAnyCommitReopensConsistent()
    {
        var whole = Run(_folder.PathOf("whole"), Steps, killAt: 0);
        Assert.Equal(0, whole.Status);
        int commits = int.Parse(whole.Output.Trim().Split(' ')[1], CultureInfo.InvariantCulture);
        Assert.True(commits >= Farms, $"a new game commits at least its first stockings, not {commits}");
        Assert.Empty(Inconsistencies(_folder.PathOf("whole")));

        var killedAt = Enumerable.Range(1, commits).ToList();
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(killedAt, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, n =>
        {
            string folder = _folder.PathOf("killed-at-" + n.ToString(CultureInfo.InvariantCulture));
            var killed = Run(folder, Steps, n);
            if (killed.Status == 0) problems.Add($"commit {n}: the run was not killed");
            foreach (string problem in Inconsistencies(folder)) problems.Add($"killed at commit {n}: {problem}");

            // The next launch plays on from what was left, and leaves it consistent too.
            var next = Run(folder, Steps / 2, killAt: 0);
            if (next.Status != 0) problems.Add($"killed at commit {n}: the next launch ended with {next.Status}: {next.Error}");
            foreach (string problem in Inconsistencies(folder)) problems.Add($"killed at commit {n}, then relaunched: {problem}");
        });

        Assert.Empty(problems.OrderBy(p => p, StringComparer.Ordinal));
    }

    /// <summary>What is wrong with the store in <paramref name="folder"/>: a farm marked bought without its herd, or the other way round.</summary>
    private static List<string> Inconsistencies(string folder)
    {
        var problems = new List<string>();
        var opened = SqliteKeyValueStore.Open(Path.Combine(folder, "progress.db"));
        using var store = opened.Store;
        if (opened.PlayerMessage is { } message) problems.Add($"the store did not open cleanly: {message}");
        for (int id = 0; id < Farms; id++)
        {
            bool bought = store.TryGetInt(Keys.With(Keys.FarmSold, id), out int sold) && sold == 2;
            bool stocked = store.TryGetInt(Keys.With(Keys.AnimalCount, id), out int herd);
            if (bought != stocked) problems.Add($"farm {id}: {(bought ? "bought but no herd stored" : $"a herd of {herd} but not bought")}");
            if (store.HasKey(Keys.With(Keys.FarmSold, id)) && !bought) problems.Add($"farm {id}: state {sold}");
        }

        return problems;
    }

    private (int Status, string Output, string Error) Run(string folder, int steps, int killAt)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "crash-at-commit.dll");
        var start = new ProcessStartInfo(DotnetHost(), [tool, folder, steps.ToString(CultureInfo.InvariantCulture), "--kill-at", killAt.ToString(CultureInfo.InvariantCulture), "--tuning", _tuning])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.Result);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
