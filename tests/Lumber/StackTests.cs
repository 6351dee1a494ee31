/*
 * Checks the farmer's stack from the place of a single log up to what survives a restart or a
 * retry. Logs reach the stack in two ways: some tests add them by hand, others drop them at the
 * farmer's feet and let him pick them up. Stack contents, loose timbers and TimberRecord are then
 * compared, since the record is what a new world rebuilds both from. Logs move to their places
 * over time, so positions are checked after a second has passed.
 */
using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Lumber;

/// <summary>The farmer's stack: where each log goes, the last in first out, how many he takes, and what is kept.</summary>
public class StackTests
{
    /// <summary>
    /// With n the log number and h the column height, the log sits n % h steps up and n / h + 1
    /// steps back. Number 7 with h = 3 is 1 up and 3 back; number 4 with h = 1 is 0 up and 5 back.
    /// </summary>
    public static TheoryData<int, float, float, int> Places => new()
    {
        // log number: (y steps, z steps back) with three logs a column
        { 0, 0, 1, 3 },
        { 1, 1, 1, 3 },
        { 2, 2, 1, 3 },
        { 3, 0, 2, 3 },
        { 7, 1, 3, 3 },
        { 4, 0, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void EachLogHasItsPlaceInTheColumns(int n, float up, float back, int height)
    {
        using var w = WoodWorld.Opened();
        var stack = w.Stack;
        stack._heightCount = height;
        var s = stack._step;
        Assert.Equal(new Vector3(0f, up * s, -back * s), stack.PlaceOf(n));
    }

    [Fact]
    public void TheLastLogStackedIsTheFirstTakenAndTheNextFillsItsPlace()
    {
        using var w = WoodWorld.Opened();
        // Away from the trees, because he chops when he stands at one and further logs would upset
        // the count.
        w.FarmerAt(w.Area.Transform.Position + new Vector3(-10f, 0f, 0f));
        var logs = Enumerable.Range(0, 4).Select(_ => Log(w)).ToList();
        foreach (var log in logs)
        {
            // These logs are made far below the ground, out of his reach, so the test does the
            // pickup itself: first the log's state, then the stack.
            log.ChangeOnPickup();
            w.Stack.AddTimber(log);
        }
        w.Seconds(1f);
        var s = w.Stack._step;
        // Log 3 is the first of the second column when three go in a column: 0 up and 2 steps
        // back.
        Assert.Equal(new Vector3(0f, 0f, -2f * s), logs[3].Transform.LocalPosition);

        // TryGetTimber takes the top log off, while PeekTimber only shows the next one, so three
        // remain and the fresh log becomes number 3 again.
        Assert.Same(logs[3], w.Stack.TryGetTimber());
        Assert.Same(logs[2], w.Stack.PeekTimber());
        var fresh = Log(w);
        fresh.ChangeOnPickup();
        w.Stack.AddTimber(fresh);
        w.Seconds(1f);
        Assert.Equal(4, w.Stack.TimbersCount);
        Assert.Equal(new Vector3(0f, 0f, -2f * s), fresh.Transform.LocalPosition);
        Assert.Equal(Timber.LyingEuler.X, fresh.Transform.LocalEulerAngles.X, 1f);
    }

    [Fact]
    public void AFullStackLeavesLogsOnTheGround()
    {
        using var w = WoodWorld.Opened();
        var at = w.Area.Transform.Position + new Vector3(-10f, 0f, 0f);
        w.FarmerAt(at);
        var max = w.Pickuper.MaxCount;
        // Three logs more than he can carry are dropped on him one after another, and those three
        // must be left lying.
        for (var i = 0; i < max + 3; i++)
        {
            Log(w, at + new Vector3(0f, 0.8f, 0f));
            w.Steps(4);
        }
        w.Seconds(2f);
        Assert.Equal(max, w.Stack.TimbersCount);
        Assert.Equal(max, TimberRecord.OnStack());
        Assert.Equal(3, w.LooseTimbers().Count);
    }

    [Fact]
    public void TheStackAndTheLogsOnTheGroundAreThereAgainAfterARestart()
    {
        var store = new InMemoryKeyValueStore();
        int carried;
        int loose;
        using (var w = WoodWorld.Opened(store))
        {
            w.Seconds(2.5f);
            var tree = w.Spawner.Trees[2]!;
            tree.OnChop();
            tree.OnChop();
            w.Seconds(1f);
            Assert.Equal(6, TimberRecord.OnGround());
            w.FarmerAt(w.Area.Transform.Position + new Vector3(-10f, 0f, 0f));
            // Two blows gave six logs; a limit of four makes sure that some stay on the ground for
            // the restart to bring back.
            w.Pickuper._maxCount = 4;
            foreach (var log in w.LooseTimbers())
            {
                if (w.Stack.TimbersCount >= 4) break;
                // Walking to one log can also pick up its neighbours, so a log already taken is
                // passed over.
                if (!log.IsPickedUp) w.FarmerAt(log.Transform.Position with { Y = 0f });
            }
            w.Seconds(1f);
            carried = w.Stack.TimbersCount;
            Assert.Equal(4, carried);
            Assert.Equal(carried, TimberRecord.OnStack());
            // He chops on whenever he stands at a tree: what lies about is what the record keeps on the ground.
            loose = w.LooseTimbers().Count;
            Assert.True(loose >= 2);
            Assert.Equal(loose, TimberRecord.OnGround());
        }

        // Built with the plain constructor, so the open area, the stack and the loose logs must
        // all come from the store.
        using var again = new WoodWorld(store);
        again.Steps(3);
        Assert.Equal(carried, again.Stack.TimbersCount);
        Assert.All(again.Stack.Timbers, t => Assert.True(t.IsPickedUp && t.IsKept));
        Assert.Equal(loose, again.LooseTimbers().Count);
        again.FarmerAt(again.Area.Transform.Position + new Vector3(-10f, 0f, 0f));
        again.Seconds(1f);
        Assert.Equal(again.Stack.PlaceOf(3), again.Stack.Timbers[3].Transform.LocalPosition);
    }

    [Fact]
    public void ARetryLosesNoLogOnTheStackOrOnTheGround()
    {
        using var w = WoodWorld.Opened();
        var at = w.Area.Transform.Position + new Vector3(-10f, 0f, 0f);
        w.FarmerAt(at);
        for (var i = 0; i < 3; i++)
        {
            Log(w, at + new Vector3(0f, 0.8f, 0f));
            w.Steps(4);
        }
        w.Seconds(1.5f);
        var tree = w.Spawner.Trees[4]!;
        tree.OnChop();
        w.Seconds(1f);
        Assert.Equal(3, w.Stack.TimbersCount);
        Assert.Equal(3, TimberRecord.OnGround());

        // Reloads the level inside the running session, unlike the restart test, which disposes
        // the world and builds another.
        w.Scene.FindFirst<Talvorin.Settings.RetryButton>(includeInactive: true)!.ReloadLevel();
        w.Steps(3);

        Assert.Equal(3, w.Stack.TimbersCount);
        Assert.Equal(3, w.LooseTimbers().Count);
        Assert.Equal(3, TimberRecord.OnStack());
        Assert.Equal(3, TimberRecord.OnGround());
    }

    /// <summary>
    /// A negative count is raised to 0 and one too large is cut to MostOnStack.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1000, TimberRecord.MostOnStack)]
    public void AStoredStackOutOfRangeIsBroughtIntoIt(int stored, int restored)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.TimberStack, stored);
        // This text is no list of logs on the ground, and the world must still open, with none
        // lying about.
        store.SetString(Keys.TimberGround, "many");
        using var w = new WoodWorld(store);
        w.Steps(3);
        Assert.Equal(restored, w.Stack.TimbersCount);
        Assert.Empty(w.LooseTimbers());
    }

    /// <summary>
    /// Copies the keeper's template; Single makes a scene with no keeper or with two fail here.
    /// Without a position the copy starts 50 below the ground, where the farmer does not pick it
    /// up.
    /// </summary>
    private static Timber Log(WoodWorld w, Vector3? at = null)
    {
        var template = w.All<TimberKeeper>().Single()._timberTemplate!;
        var copy = w.Scene.Instantiate(template, at ?? new Vector3(0f, -50f, 0f), Quaternion.Identity);
        return copy.GetComponent<Timber>()!;
    }
}
