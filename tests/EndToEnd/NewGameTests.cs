using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Tests.Persistence;
using Xunit.Abstractions;

namespace Talvorin.Tests.EndToEnd;

/// <summary>
/// A new game played by the bot through the stick from an empty store on disk to a grown farm, in launches
/// with the game quit between them and started again ten minutes later, as a player comes back to it. Each
/// launch plays until its goal is reached, within the game time it states; the next starts from the store the
/// last one left.
/// </summary>
public class NewGameTests(ITestOutputHelper output)
{
    /// <summary>How long the player is away between two launches.</summary>
    private static readonly TimeSpan Away = TimeSpan.FromMinutes(10);

    [Fact]
    public void TheBotPlaysANewGameFromTheTutorialToAGrownFarm()
    {
        using var folder = new TempFolder();
        var clock = new DateTime(2026, 12, 23, 12, 0, 0);
        var visited = new HashSet<int>();
        var report = new List<string>();

        // Each phase: what it reaches, and the game minutes it may take at most.
        (string Goal, double Minutes, Func<AutoplayGame, bool> Reached)[] phases =
        [
            ("the Caveman arena played and left", 5, g => g.Loads.Count >= 3 && g.Loads[1] == 1 && g.Loads[^1] == 0),
            ("every farm open", 45, _ => Enumerable.Range(0, StoredRanges.FarmCount).All(AnimalFarm.IsBought)),
            ("snake level 5", 30, _ => StoredRanges.SnakeLevel() >= 5),
            ("the end of the tutorial", 30, g => g.Session.Engine.Scene.FindFirst<Tutorial>(includeInactive: true)?.IsFinished == true),
            ("a helper working", 20, g => HelperCatches(g) > 0),
            ("a stall serving customers", 20, g => g.StallCoins > 0),
            ("all five arenas bought and visited", 90, g => Enumerable.Range(1, 4).All(ArenaBought) && Enumerable.Range(1, 5).All(visited.Contains) && g.Session.World?.Location == 0),
        ];
        foreach (var (goal, minutes, reached) in phases)
        {
            using var game = new AutoplayGame(folder.Root, clock);
            var ok = game.PlayUntil(() =>
            {
                foreach (var location in game.Loads) visited.Add(location);
                return reached(game);
            }, minutes * 60);
            report.Add($"{goal}: {(ok ? "reached" : "NOT reached")} after {game.Seconds / 60:0.0} game minutes ({State(game)})");
            output.WriteLine(report[^1]);
            Assert.True(ok, string.Join("\n", report));
            clock = game.Now + Away;
        }
    }

    /// <summary>Where the game stands, for the report: what a failed goal was waiting on.</summary>
    private static string State(AutoplayGame game)
    {
        var arenas = string.Concat(Enumerable.Range(0, 5).Select(a => (int)StoredRanges.State(Keys.With(Keys.ArenaSold, a))));
        var stock = string.Join(" ", new[] { Keys.WalletChicken, Keys.WalletDuck, Keys.WalletSheep }.Select(StoredRanges.Balance));
        return $"coins {AutoplayGame.Coins}, level {StoredRanges.SnakeLevel()}, arenas {arenas}, stock {stock}, chest level {StoredRanges.Amount(Keys.ChestLevel)}, doing {game.Bot.Doing}";
    }

    private static bool ArenaBought(int arena) => StoredRanges.State(Keys.With(Keys.ArenaSold, arena)) == PurchaseState.Bought;

    /// <summary>What the helpers have caught in this launch.</summary>
    private static int HelperCatches(AutoplayGame game) => game.HelperCatches;
}
