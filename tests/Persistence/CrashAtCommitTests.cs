using System.Diagnostics;
using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Xunit.Abstractions;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// A game killed at every commit (by the crash-at-commit tool, in a child process) leaves a store that opens
/// cleanly and holds a game that makes sense, and that plays on from there: a new game's first seconds, and
/// a play that sells, pays a portal, travels and crushes.
/// </summary>
public sealed class CrashAtCommitTests : IDisposable
{
    private const int Steps = 300;
    private const int Farms = 5;

    private readonly TempFolder _folder = new();
    private readonly string _tuning;
    private readonly ITestOutputHelper _output;

    public CrashAtCommitTests(ITestOutputHelper output)
    {
        _output = output;
        _tuning = TestTuning.WriteTo(_folder.PathOf());
    }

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

    /// <summary>
    /// The tuning of the economy play: herds and crowds that do not refill while it runs, a chicken worth
    /// more than all the crushes and clubs of the play together (so the coins tell apart what paid them), and
    /// a duck farm whose coins are never met (so nothing is spent).
    /// </summary>
    private static string PlayTuning()
    {
        string json = TestTuning.Json;
        foreach (var (from, to) in new[]
        {
            ("""{ "name": "chicken", "startCount": 8, "maximumCount": 15, "respawnTime": 3, "itemCost": 1 }""",
                $$"""{ "name": "chicken", "startCount": {{PlayChickens}}, "maximumCount": 15, "respawnTime": 100000, "itemCost": {{PlayChickenCost}} }"""),
            ("""{ "name": "caveman", "startCount": 12, "maximumCount": 20, "respawnTime": 4,""",
                $$"""{ "name": "caveman", "startCount": {{PlayCavemen}}, "maximumCount": 20, "respawnTime": 100000,"""),
            ("""{ "coin": 15, "chicken": 3 }""", $$"""{ "coin": 100000, "chicken": {{PlayPortalChickens}} }"""),
        })
        {
            int at = json.IndexOf(from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"the test tuning has no '{from}'");
            json = json[..at] + to + json[(at + from.Length)..];
        }
        return json;
    }

    private const int PlayChickens = 8;
    private const int PlayChickenCost = 100;
    private const int PlayCavemen = 12;
    private const int PlayPortalChickens = 3;
    private const int CavemanCoins = 1;

    private static int ClubCost => TestTuning.Value.ArenaPlay.WeaponCosts[0];

    [Fact]
    public void APlayThatSellsPaysTravelsAndCrushesHoldsEveryInvariantAtEveryCommit()
    {
        string json = PlayTuning();
        string tuning = TestTuning.WriteTo(_folder.PathOf("play"), json);
        var play = EconomyPlay.Run(Tuning.Parse(json, TestTuning.FileName));
        string recording = Path.Combine(_folder.PathOf("play"), "play.rec");
        File.WriteAllText(recording, play.Recording.Write());

        // Played by the tool on a store on disk, the recording is the same play: it ends where the play did.
        var whole = Run(_folder.PathOf("whole"), play.Steps, killAt: 0, tuning, recording);
        Assert.True(whole.Status == 0, whole.Error);
        int commits = int.Parse(whole.Output.Trim().Split(' ')[1], CultureInfo.InvariantCulture);
        using (var ended = SqliteKeyValueStore.Open(Path.Combine(_folder.PathOf("whole"), "progress.db")).Store)
        {
            foreach (string key in PlayKeys)
            {
                Assert.True(Value(ended, key) == Value(play.Store, key), $"\"{key}\": {Value(ended, key)} replayed, {Value(play.Store, key)} played");
            }
            var end = Ledger.Of(ended);
            Assert.True(end.Crushed >= Talvorin.Guidance.TutorCavemanPanel.Goal, $"the play crushed {end.Crushed}");
            Assert.True(end.Sold > 0 && end.Paid == PlayPortalChickens && end.WeaponsHeld == 0, $"the play sold {end.Sold} chickens, paid {end.Paid} and kept {end.WeaponsHeld} clubs");
        }
        Assert.Empty(PlayInvariants(_folder.PathOf("whole")));
        _output.WriteLine($"the play makes {commits} commits in {play.Steps} steps; killed at each, every invariant is checked");

        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Nothing else runs beside this test, so every core replays a kill point.
        Parallel.ForEach(Enumerable.Range(1, commits), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
        {
            string folder = _folder.PathOf("play-killed-at-" + n.ToString(CultureInfo.InvariantCulture));
            var killed = Run(folder, play.Steps, n, tuning, recording);
            if (killed.Status == 0) problems.Add($"commit {n}: the run was not killed");
            foreach (string problem in PlayInvariants(folder)) problems.Add($"killed at commit {n}: {problem}");

            // The next launch plays on from what was left (the tool's own wander round the farm or the arena) and keeps them too.
            var next = Run(folder, Steps / 2, killAt: 0, tuning);
            if (next.Status != 0) problems.Add($"killed at commit {n}: the next launch ended with {next.Status}: {next.Error}");
            foreach (string problem in PlayInvariants(folder)) problems.Add($"killed at commit {n}, then relaunched: {problem}");
        });

        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    private static readonly string[] PlayKeys =
    [
        Keys.WalletCoin, Keys.WalletTotalCoin, Keys.With(Keys.AnimalCount, 0), Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken),
        Keys.With(Keys.ArenaHumanCount, 0), Keys.With(Keys.WeaponsCount, 0), Keys.CirclePortal(Keys.CirclePortalSold, 3, 1),
        Keys.CurrentLocationNumber, Keys.With(Keys.TutorShowed, 0),
    ];

    private static int? Value(IKeyValueStore store, string key) => store.TryGetInt(key, out int v) ? v : null;

    /// <summary>What a store of the economy play says happened, each figure read from its own keys.</summary>
    private sealed record Ledger(int Coins, int Total, int Caught, int Held, int Paid, int Crushed, int WeaponsHeld, int Location, bool LocationBought, int TutorMark, int DuckFarm)
    {
        /// <summary>Chickens sold at the market, as the coins tell: each is worth more than every crush and club of the play.</summary>
        public int Sold => Coins / PlayChickenCost;

        /// <summary>What the crushes and the clubs paid.</summary>
        public int CrushAndClubCoins => Coins % PlayChickenCost;

        public static Ledger Of(IKeyValueStore store)
        {
            int Int(string key, int absent) => store.TryGetInt(key, out int v) ? v : absent;
            return new Ledger(
                Int(Keys.WalletCoin, 0),
                Int(Keys.WalletTotalCoin, 0),
                PlayChickens - Int(Keys.With(Keys.AnimalCount, 0), PlayChickens),
                Int(Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken), 0),
                PlayPortalChickens - Int(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1), PlayPortalChickens),
                PlayCavemen - Int(Keys.With(Keys.ArenaHumanCount, 0), PlayCavemen),
                Int(Keys.With(Keys.WeaponsCount, 0), 0),
                Int(Keys.CurrentLocationNumber, 0),
                // The farm and the Caveman arena are open from the start; every other arena once bought.
                Int(Keys.CurrentLocationNumber, 0) <= 1 || Int(Keys.With(Keys.ArenaSold, Int(Keys.CurrentLocationNumber, 0) - 1), 0) == 2,
                Int(Keys.With(Keys.TutorShowed, 0), 0),
                Int(Keys.With(Keys.FarmSold, 1), 0));
        }
    }

    /// <summary>The invariants of the economy play: each row names what it checks and says what is wrong, or nothing.</summary>
    private static readonly (string Name, Func<Ledger, string?> Check)[] Invariants =
    [
        ("coins equal their running total", l => l.Coins == l.Total ? null : $"{l.Coins} coins but a running total of {l.Total}"),
        ("nothing was spent", l => l.DuckFarm != 2 ? null : "the duck farm, never affordable, is bought"),
        ("a weapon per crushed human, the bag sold whole", l =>
            l.Crushed >= 0 && (l.WeaponsHeld == l.Crushed || l.WeaponsHeld == 0) ? null : $"{l.Crushed} crushed, {l.WeaponsHeld} clubs in the bag"),
        ("a coin per crushed human and the clubs paid", l =>
        {
            int clubsSold = l.Crushed - l.WeaponsHeld;
            int owed = l.Crushed * CavemanCoins + clubsSold * ClubCost;
            return l.CrushAndClubCoins == owed ? null : $"{l.Crushed} crushed and {clubsSold} clubs sold are worth {owed} coins, not {l.CrushAndClubCoins}";
        }),
        ("items conserved across sales, payments and trips", l =>
            l.Caught == l.Held + l.Paid + l.Sold ? null : $"{l.Caught} chickens caught, but {l.Held} held + {l.Paid} paid + {l.Sold} sold"),
        ("the portal owes within its cost", l => l.Paid is >= 0 and <= PlayPortalChickens ? null : $"{PlayPortalChickens - l.Paid} chickens owed"),
        ("the tutorial is done only after its tenth crush", l =>
            l.TutorMark != StoredRanges.TutorStepDone || l.Crushed >= Talvorin.Guidance.TutorCavemanPanel.Goal ? null : $"done after {l.Crushed} crushes"),
        ("the location is valid and bought", l =>
            l.Location is >= 0 and <= 5 && l.LocationBought ? null : $"location {l.Location}, not a bought one"),
    ];

    private static List<string> PlayInvariants(string folder)
    {
        var problems = Inconsistencies(folder);
        var opened = SqliteKeyValueStore.Open(Path.Combine(folder, "progress.db"));
        using var store = opened.Store;
        var ledger = Ledger.Of(store);
        foreach (var (name, check) in Invariants)
        {
            if (check(ledger) is { } wrong) problems.Add($"{name}: {wrong}");
        }
        return problems;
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

    private (int Status, string Output, string Error) Run(string folder, long steps, int killAt, string? tuning = null, string? replay = null)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "crash-at-commit.dll");
        var args = new List<string> { tool, folder, steps.ToString(CultureInfo.InvariantCulture), "--kill-at", killAt.ToString(CultureInfo.InvariantCulture), "--tuning", tuning ?? _tuning };
        if (replay != null) args.AddRange(["--replay", replay]);
        var start = new ProcessStartInfo(DotnetHost(), args)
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
