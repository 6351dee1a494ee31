/*
 * Plays one recorded input several times and checks that the outcomes agree. Play opens a session
 * on its own in-memory store, with seed, clock and input taken from the recording, and advances it
 * one fixed step at a time. After each step it writes down the scene's pose fingerprint, and the
 * step number when the bobber's bite count has changed. The test runs Play three times at once,
 * makes sure that fish really bit, then compares the later runs with the first.
 */
using System.Globalization;
using System.Text;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Fishing;

/// <summary>A recorded spell of the farmer fishing plays the same game every time: every pose at every step, every fish and bite.</summary>
public class FishingReplayTests
{
    /// <summary>Switch to the farmer, walk him to the jetty and onto its fishing spot, fish, walk off, and catch a fish off the beach.</summary>
    private const string Recording = """
        seed 6
        clock 2026-12-23T12:00:00.0000000
        steps 10 0 0
        key Tab
        steps 5 0 0
        steps 350 0.371 -0.928
        steps 70 1 0
        steps 700 0 0
        steps 200 -1 0
        steps 40 0 1
        steps 40 0 -1
        """;

    /// <summary>
    /// Holds one run as plain text, so runs can still be compared after their sessions are
    /// disposed.
    /// </summary>
    private sealed record Run(string Poses, string Summary, string Fishing);

    private static Run Play(InputRecording recording)
    {
        // A new store for each run: nothing saved by one run can reach another running beside it.
        var store = new InMemoryKeyValueStore();
        using var session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            Seed = recording.Seed!.Value,
            Store = store,
            SimulatedClockStart = recording.Clock,
            Tuning = TestTuning.Value,
            Input = new ReplayInput(recording),
        });
        var engine = session.Engine;
        engine.Start();
        var poses = new StringBuilder();
        var farmer = session.Farm!.Farmer.Fisherman;
        var bites = new StringBuilder();
        var seenBites = 0;
        for (var step = 0L; step < recording.TotalSteps; step++)
        {
            // Single steps let a bite be tied to the step on which it came.
            engine.RunFixedSteps(1, engine.Time.FixedDeltaTime);
            poses.Append(engine.Scene.PoseFingerprint().ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
            // Bites is a running count, so a change from the last seen value marks a bite on this
            // step.
            if (farmer._bobber!.Bites != seenBites)
            {
                seenBites = farmer._bobber.Bites;
                bites.Append(step.ToString(CultureInfo.InvariantCulture)).Append(' ');
            }
        }
        var fishing = new StringBuilder("bites at ").Append(bites);
        // FishShore and KeptItems are static and take no session, so this run's services are
        // entered before they are asked for counts.
        session.Services.Enter();
        foreach (var kind in new[] { WalletCurrencyType.Fish1, WalletCurrencyType.Fish2 })
        {
            fishing.Append(" ashore ").Append(kind).Append(' ').Append(FishShore.Count(FishShore.Key(0, kind)));
            fishing.Append(" held ").Append(kind).Append(' ').Append(Talvorin.Carrying.KeptItems.Count(kind));
        }
        engine.Quit();
        return new Run(poses.ToString(), session.Summary(), fishing.ToString());
    }

    [Fact]
    public async Task ThreeRunsOfTheFarmerFishingPlayTheSameGame()
    {
        var recording = InputRecording.Parse(Recording, "fishing");
        var runs = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Play(recording))));
        var first = runs[0];
        // The pattern asks for at least four step numbers, so identical runs without fishing
        // cannot pass.
        Assert.Matches(@"^bites at \d+ \d+ \d+ \d+ ", first.Fishing); // he fished: the bobber bit again and again
        // Fails when all four counts are zero, that is, when no fish lies ashore or is held.
        Assert.DoesNotMatch("ashore Fish1 0 held Fish1 0 ashore Fish2 0 held Fish2 0$", first.Fishing);
        foreach (var again in runs.Skip(1))
        {
            Assert.Equal(first.Fishing, again.Fishing);
            Assert.Equal(first.Summary, again.Summary);
            // Comparing with == gives a short failure message in place of long fingerprint text.
            Assert.True(first.Poses == again.Poses, "a run left the first run's poses");
        }
    }
}
