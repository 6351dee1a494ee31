using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Snake;
using Talvorin.World;

namespace Talvorin.Tests.Core;

/// <summary>
/// Two games in one process keep apart: each reaches only its own store, analytics, registry of targets and
/// walls, whether they are stepped in turn on one thread or side by side on two, and each plays exactly as it
/// would alone.
/// </summary>
public class TwoSessionsTests
{
    private const int Steps = 240;

    private static (GameSession Session, InMemoryKeyValueStore Store) Open(int seed, int coins)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, coins);
        var session = GameSession.Open(new SessionOptions
        {
            Seed = seed,
            Store = store,
            SimulatedClockStart = HeadlessGame.ClockStart,
            Tuning = TestTuning.Value,
        });
        session.Engine.Start();
        return (session, store);
    }

    /// <summary>Steers round a wide curve for one fixed step, the stick set from the step count so runs repeat.</summary>
    private static void Step(GameSession session)
    {
        var t = session.Engine.Time.FixedStepCount * 0.02f;
        session.LiveInput.Stick = new Vector2(MathF.Sin(t * 0.7f), MathF.Cos(t * 0.5f));
        session.Engine.RunFixedSteps(1, session.Engine.Time.FixedDeltaTime);
    }

    private static string PlayAlone(int seed, int coins)
    {
        var (session, _) = Open(seed, coins);
        using (session)
        {
            for (var i = 0; i < Steps; i++) Step(session);
            return session.Summary();
        }
    }

    private static int Stored(InMemoryKeyValueStore store, string key) => store.TryGetInt(key, out var value) ? value : -1;

    private static T In<T>(GameSession session, Func<T> read)
    {
        using var current = session.Services.Enter();
        return read();
    }

    [Fact]
    public void TwoSessionsSteppedInTurnKeepTheirStoresEventsRegistriesAndWallsApart()
    {
        var (a, storeA) = Open(seed: 2, coins: 10);
        var (b, storeB) = Open(seed: 3, coins: 20);
        using (a)
        using (b)
        {
            for (var i = 0; i < 30; i++)
            {
                Step(a);
                Step(b);
            }

            // The store: each scene loaded its own balance, and each front end reads its own session's.
            Assert.Equal("10", a.Farm!.Feedback.Wallet.GetComponent<WalletHud>()!._coinText!.Text);
            Assert.Equal("20", b.Farm!.Feedback.Wallet.GetComponent<WalletHud>()!._coinText!.Text);
            Assert.Equal(10, In(a, () => Saves.Get.GetInt(Keys.WalletCoin)));
            Assert.Equal(20, In(b, () => Saves.Get.GetInt(Keys.WalletCoin)));

            // A payment in one session is stored and reported there alone.
            using (a.Services.Enter()) a.Farm.Feedback.Wallet.ChangeCoinCount(5);
            Step(b);
            Assert.Equal(15, Stored(storeA, Keys.WalletCoin));
            Assert.Equal(20, Stored(storeB, Keys.WalletCoin));
            Assert.Contains(In(a, () => GAInstance.Get.Recent), e => e.Id.StartsWith("Total_money_", StringComparison.Ordinal));
            Assert.DoesNotContain(In(b, () => GAInstance.Get.Recent), e => e.Id.StartsWith("Total_money_", StringComparison.Ordinal));

            // A quit is written into the quitting session's store only.
            var keysOfB = storeB.Count;
            a.Engine.Quit();
            Assert.True(storeA.HasKey(Keys.OfflineRewardWindow));
            Assert.False(storeB.HasKey(Keys.OfflineRewardWindow));
            Assert.Equal(keysOfB, storeB.Count);

            // Each session's registry of targets is its own scene's.
            var poolA = In(a, () => HelperTargetsPool.Instance);
            var poolB = In(b, () => HelperTargetsPool.Instance);
            Assert.NotNull(poolA);
            Assert.Same(a.Engine.Scene, poolA.Scene);
            Assert.Same(b.Engine.Scene, poolB!.Scene);

            // Walls: taking a wall down in one scene leaves the other's standing.
            var wallA = a.Engine.Scene.FindFirst<Wall>()!;
            var wallB = b.Engine.Scene.Find(wallA.Name)!.GetComponent<Wall>()!;
            var into = wallA.Transform.Forward;
            var from = wallA.Transform.Position + into * 3f;
            var to = wallA.Transform.Position - into * 3f;
            Assert.NotEqual(to, Wall.Contain(a.Engine.Scene, from, to, 0.5f));
            wallA.Enabled = false;
            Assert.NotEqual(to, Wall.Contain(b.Engine.Scene, from, to, 0.5f));
            Assert.True(wallB.IsActiveAndEnabled);
        }
    }

    [Fact]
    public void TwoSessionsOnTwoThreadsPlayAsEachWouldAlone()
    {
        var alone = new[] { PlayAlone(2, 10), PlayAlone(3, 20) };

        var sessions = new[] { Open(2, 10).Session, Open(3, 20).Session };
        try
        {
            // Both step at once, each on a thread of its own that never enters a session itself.
            // What goes wrong on a thread is brought back to the test, not left to end the test process.
            using var ready = new Barrier(2);
            var failures = new Exception?[sessions.Length];
            var threads = sessions.Select((session, n) => new Thread(() =>
            {
                failures[n] = Record.Exception(() =>
                {
                    ready.SignalAndWait();
                    for (var i = 0; i < Steps; i++) Step(session);
                });
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.All(failures, Assert.Null);

            Assert.Equal(alone[0], sessions[0].Summary());
            Assert.Equal(alone[1], sessions[1].Summary());
            Assert.Equal(10, In(sessions[0], () => Saves.Get.GetInt(Keys.WalletCoin)));
            Assert.Equal(20, In(sessions[1], () => Saves.Get.GetInt(Keys.WalletCoin)));
        }
        finally
        {
            foreach (var s in sessions) s.Dispose();
        }
    }

    [Fact]
    public void AFrontEndReachedOutsideEverySessionFailsInsteadOfGuessingOne()
    {
        // A fresh thread starts outside every session (the test's own flow is not passed on).
        Exception? thrown = null;
        var thread = new Thread(() => thrown = Record.Exception(() => Saves.Get.GetInt(Keys.WalletCoin)));
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("No game session is current", thrown!.Message);

        // Entered, a session is current until the scope ends, and the one before comes back.
        var outer = new SessionServices();
        var inner = new SessionServices();
        using (outer.Enter())
        {
            using (inner.Enter()) Assert.Same(inner, SessionServices.Current);
            Assert.Same(outer, SessionServices.Current);
        }
        Assert.Null(SessionServices.CurrentOrNull);
    }
}
