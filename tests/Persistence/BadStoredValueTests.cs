using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Desktop;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.World;
using Talvorin.World;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// Stored numbers that play could never have made (a hand edit, a flipped bit, an old build): the game opens
/// on them, shows the nearest value in range, says once in the log what it found, and plays on.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class BadStoredValueTests : IDisposable
{
    // Each test plays in a session of its own.
    private readonly Platform.SessionServices _session = TestSession.Begin();

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    public BadStoredValueTests()
    {
        _listening = Log.Listen(_log.Add);
    }

    public void Dispose()
    {
        _listening.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// One bad value: the key and what it holds, anything else the case needs stored, what the game then shows
    /// (read from the running game by <see cref="Seen"/>) and the log line it writes.
    /// </summary>
    internal sealed record BadValue(string Key, int Stored, string Shows, string Logged, Func<FarmFixture, string> Seen, Action<IKeyValueStore>? Also = null);

    private static Talvorin.Persistence.Wallet WalletOf(FarmFixture game) => game.Farm.Feedback.Wallet;

    private static WalletHud HudOf(FarmFixture game) => WalletOf(game).GetComponent<WalletHud>()!;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static readonly Tuning Tuned = TestTuning.Value;

    /// <summary>What the duck farm's portal still owes in chickens.</summary>
    private static readonly string DuckPortalDebt = Keys.CirclePortal(Keys.CirclePortalSold, 3, 1);

    private static readonly Dictionary<string, BadValue> Cases = new()
    {
        ["a negative coin balance"] = new(Keys.WalletCoin, -100, "0",
            "\"wallet_coin\" was -100, out of 0..2147483647; using 0",
            game => HudOf(game)._coinText!.Text),
        ["a negative stock that blocks no price"] = new(Keys.WalletChicken, -5, "True",
            "\"wallet_chicken\" was -5, out of 0..2147483647; using 0",
            // The Roman arena asks 100 coins and no chickens: a debt of chickens must not keep it from being bought.
            _ => PadPrice.Affordable(PadPrice.Of(Tuned.Arenas[1].Price)).ToString(),
            s => s.SetInt(Keys.WalletCoin, 100)),
        ["a portal debt above its line's cost"] = new(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1), int.MaxValue, "3",
            $"\"{DuckPortalDebt}\" was 2147483647, out of 0..3; using 3",
            game => game.Farm.Economy.FarmPortals[0].Currencies[1]._canvasText!.Text,
            s => s.SetString(Keys.CirclePortal(Keys.CirclePortalOpened, 3, 1), "1")),
        ["a negative portal debt"] = new(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1), -4, "False",
            $"\"{DuckPortalDebt}\" was -4, out of 0..3; using 0",
            game => game.Farm.Economy.FarmPortals[0].Currencies[1]._canvasText!.Visible.ToString(),
            s => s.SetString(Keys.CirclePortal(Keys.CirclePortalOpened, 3, 1), "1")),
        ["a herd above its pen's maximum"] = new(Keys.With(Keys.AnimalCount, 0), 500, "15",
            "\"animal_count_0\" was 500, out of 0..15; using 15",
            game => Text(game.Farm.AnimalFarms[0]._parent!.Children.Count),
            s => s.SetInt(Keys.With(Keys.FarmSold, 0), 2)),
        ["a crowd above its arena's maximum, seen from the farm"] = new(Keys.With(Keys.ArenaHumanCount, 0), 500, "20/20",
            "\"arena_human_count_0\" was 500, out of 0..20; using 20",
            game =>
            {
                var signs = new List<HumanRespawn>();
                game.Engine.Scene.FindAll(signs);
                return signs.Single(r => r.Id == 0)._text!.Text;
            }),
        ["a crowd above its arena's maximum, in the arena"] = new(Keys.With(Keys.ArenaHumanCount, 1), 500, "0/18 18",
            "\"arena_human_count_1\" was 500, out of 0..18; using 18",
            game => game.Engine.Scene.FindFirst<HumansOnStage>()!._romanText!.Text + " " + Text(game.Session.World!.Arena!.Crowd.Count),
            s =>
            {
                s.SetInt(Keys.CurrentLocationNumber, 2);
                s.SetInt(Keys.With(Keys.ArenaSold, 1), 2);
            }),
        ["a location that is no place"] = new(Keys.CurrentLocationNumber, 99, "0 0",
            "\"current_location_number\" was 99, out of 0..5; using 0",
            game => Text(game.Session.World!.Location) + " " + Text(Saves.Get.GetInt(Keys.CurrentLocationNumber))),
        ["a location in an arena not bought"] = new(Keys.CurrentLocationNumber, 5, "0 0",
            "\"current_location_number\" is 5, an arena not bought; using 0 (the farm)",
            game => Text(game.Session.World!.Location) + " " + Text(Saves.Get.GetInt(Keys.CurrentLocationNumber))),
        ["a last trip from no place"] = new(Keys.PrevLocationNumber, 99, "at the start",
            "\"prev_location_number\" was 99, out of 0..5; using 0",
            StandsAtTheStart),
        ["a last trip from an arena not bought"] = new(Keys.PrevLocationNumber, 3, "at the start",
            "\"prev_location_number\" is 3, an arena not bought; using 0 (the farm)",
            StandsAtTheStart),
        ["a farm stage past the last"] = new(Keys.With(Keys.FarmStage, 0), 1000, "past the last stage",
            "\"farm_stage_0\" was 1000, out of 0..",
            game =>
            {
                var stages = game.Farm.Economy.FarmStages;
                return stages.Stage == stages._stageObjects.Count ? "past the last stage" : Text(stages.Stage);
            }),
    };

    private static string StandsAtTheStart(FarmFixture game)
    {
        var start = Tuned.Snake.Start;
        return Vector3.Distance(game.Head.Position, new Vector3(start.X, 0, start.Y)) < 1f ? "at the start" : game.Head.Position.ToString();
    }

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>The store of a player who has played before: every location has a time, none long ago.</summary>
    private static InMemoryKeyValueStore Played()
    {
        var store = new InMemoryKeyValueStore();
        for (var location = 0; location < StoredRanges.LocationCount; location++)
        {
            store.SetString(Keys.With(Keys.LastSession, location), SessionTimes.Format(HeadlessGame.ClockStart));
        }
        return store;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheGameShowsTheNearestValueInRangeLogsItOnceAndPlaysOn(string name)
    {
        var bad = Cases[name];
        var store = Played();
        bad.Also?.Invoke(store);
        store.SetInt(bad.Key, bad.Stored);

        using var game = new FarmFixture(store: store);
        game.Steps(60); // the coin counter has rolled, the portals have shown their costs

        Assert.Equal(bad.Shows, bad.Seen(game));

        // It plays on: the snake goes where it is steered, and nothing is logged twice.
        var before = game.Head.Position;
        game.Steps(100, new Vector2(1f, 0.3f));
        Assert.True(Vector3.Distance(before, game.Head.Position) > 5f, "the snake moved");
        game.Steps(20);
        Assert.Single(_log, l => l.Contains(bad.Logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The coin total is the net of every coin change: coins given without one (the tutorial's 15) and then
    /// spent leave it below 0, and that is a total like any other, kept, added to and not called damaged.
    /// </summary>
    [Fact]
    public void ANegativeCoinTotalIsKeptAndAddedTo()
    {
        var store = Played();
        store.SetInt(Keys.WalletTotalCoin, -100);
        using var game = new FarmFixture(store: store);
        game.Steps(2);

        WalletOf(game).ChangeCoinCount(60);

        Assert.Equal(-40, Saves.Get.GetInt(Keys.WalletTotalCoin));
        Assert.DoesNotContain(_log, l => l.Contains("wallet_total_coin", StringComparison.Ordinal));
    }

    [Fact]
    public void WithANegativeCoinBalanceTheMarketStillBuysAndPaysFromZero()
    {
        var store = Played();
        store.SetInt(Keys.WalletCoin, -100);
        using var game = new FarmFixture(store: store);
        game.Steps(2);

        var herd = game.Farm.AnimalFarms[0]._parent!;
        for (var tries = 0; tries < 40 && Carried(game) < 3; tries++)
        {
            var free = herd.Children.Select(c => c.GetComponent<AnimalMover>()).FirstOrDefault(m => m is { CanMove: true });
            if (free == null)
            {
                game.Steps(10);
                continue;
            }
            game.Head.Position = MathUtil.Flat(free.Transform.Position);
            game.Steps(2);
        }
        Assert.Equal(3, Carried(game));

        // The market's pad asks no coins: a balance stored below zero must not keep its ring from filling.
        game.Head.Position = new Vector3(Tuned.Economy.MarketPortal.X, 0, Tuned.Economy.MarketPortal.Y);
        game.Steps(51 + 120);

        Assert.Equal(0, Carried(game));
        Assert.Equal(3 * Tuned.AnimalFarms[0].ItemCost, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(Text(3 * Tuned.AnimalFarms[0].ItemCost), HudOf(game)._coinText!.Text);
    }

    private static int Carried(FarmFixture game) => game.Farm.Tower.Slots.Count(s => s.CurrentItem != null);

    [Fact]
    public void AHeadlessLaunchOnAStoreOfBadValuesPlaysOnAndMendsWhatItCan()
    {
        string data = _folder.PathOf("data");
        Directory.CreateDirectory(data);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(data, GameSession.StoreFileName)).Store)
        {
            store.SetInt(Keys.WalletCoin, -100);
            store.SetInt(Keys.WalletTotalCoin, -100);
            store.SetInt(Keys.With(Keys.FarmSold, 0), 2);
            store.SetInt(Keys.With(Keys.AnimalCount, 0), 500);
            store.SetInt(Keys.With(Keys.ArenaHumanCount, 1), 500);
            store.SetInt(Keys.CurrentLocationNumber, 99);
            store.SetInt(Keys.PrevLocationNumber, 4);
            store.SetInt(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1), int.MaxValue);
            store.SetString(Keys.CirclePortal(Keys.CirclePortalOpened, 3, 1), "1");
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        _listening.Dispose(); // the run's lines go to its own log file, read below
        var status = Program.Run(["--headless", "--steps", "300", "--data-dir", data, "--tuning", TestTuning.WriteTo(_folder.PathOf())], stdout, stderr);

        Assert.Equal(0, status);
        Assert.StartsWith("steps 300 ", stdout.ToString());
        var log = File.ReadAllLines(Path.Combine(data, Program.LogFileName));
        foreach (var line in new[]
        {
            "\"wallet_coin\" was -100, out of 0..2147483647; using 0",
            "\"animal_count_0\" was 500, out of 0..15; using 15",
            "\"arena_human_count_1\" was 500, out of 0..18; using 18",
            "\"current_location_number\" was 99, out of 0..5; using 0",
            "\"prev_location_number\" is 4, an arena not bought; using 0 (the farm)",
            $"\"{DuckPortalDebt}\" was 2147483647, out of 0..3; using 3",
        })
        {
            Assert.Single(log, l => l.Contains(line, StringComparison.Ordinal));
        }

        // Counts and places are stored back in range; a balance is left for the next change to settle.
        using var after = SqliteKeyValueStore.Open(Path.Combine(data, GameSession.StoreFileName)).Store;
        Assert.True(after.TryGetInt(Keys.With(Keys.AnimalCount, 0), out var herd) && herd <= 15);
        Assert.True(after.TryGetInt(Keys.With(Keys.ArenaHumanCount, 1), out var crowd) && crowd == 18);
        Assert.True(after.TryGetInt(Keys.CurrentLocationNumber, out var location) && location == 0);
        Assert.True(after.TryGetInt(Keys.PrevLocationNumber, out var previous) && previous == 0);
    }
}
