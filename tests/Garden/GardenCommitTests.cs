using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.Garden;

/// <summary>
/// A round of the garden stopped at any commit: what the store holds at that moment keeps every crop either on
/// its spot or in the player's record, and a game opened on it brings the bed back as the store says.
/// </summary>
public class GardenCommitTests
{
    /// <summary>The round, and back over the bed once more to pick what is left.</summary>
    private const string Round = GardenRound.Recording + "steps 20 0 0\nsteps 130 1 0\n";

    private static int Spots => Support.TestTuning.Value.Garden.Columns * Support.TestTuning.Value.Garden.Rows * 2;

    private static CommitImageStore PlayRound()
    {
        var store = new CommitImageStore();
        store.SetInt(Keys.With(Keys.GardenStage, 0), 2);
        store.SetInt(Keys.SnakeLevel, 8);
        var recording = InputRecording.Parse(Round, "round");
        using var session = GardenRound.Open(store, recording);
        session.Engine.RunFixedSteps(recording.TotalSteps, session.Engine.Time.FixedDeltaTime);
        return store;
    }

    private static GardenSpotStep Step(Dictionary<string, object> image, int spot) => (GardenSpotStep)CommitImageStore.Int(image, GardenBedRecord.SpotKey(0, spot));

    [Fact]
    public void EveryCommitOfARoundKeepsEachCropOnItsSpotOrInThePlayersHands()
    {
        var store = PlayRound();
        var images = store.Images;
        var last = images[^1];
        Assert.Equal(13, CommitImageStore.Int(last, KeptItems.Key(WalletCurrencyType.Flower1)));

        var harvestBegan = false;
        for (var n = 0; n < images.Count; n++)
        {
            var image = images[n];
            var phase = (FarmingPhase)CommitImageStore.Int(image, GardenBedRecord.PhaseKey(0));
            var cut = Enumerable.Range(0, Spots).Count(i => Step(image, i) == GardenSpotStep.Cut);
            var empty = Enumerable.Range(0, Spots).Count(i => Step(image, i) == GardenSpotStep.Empty);
            var kept = CommitImageStore.Int(image, KeptItems.Key(WalletCurrencyType.Flower1));
            harvestBegan |= phase == FarmingPhase.Harvesting;
            if (phase is FarmingPhase.Seeding or FarmingPhase.Watering or FarmingPhase.Cutting)
                Assert.True(empty == 0, $"commit {n + 1}: a bed at {phase} with {empty} spots stored empty");
            if (harvestBegan) Assert.True(cut + kept == Spots, $"commit {n + 1}: {cut} crops on their spots and {kept} held of {Spots}");
        }
        Assert.True(harvestBegan);
    }

    [Fact]
    public void AGameOpenedOnAnyCommitBringsTheBedBackAsStored()
    {
        var images = PlayRound().Images;
        var problems = new List<string>();
        for (var n = 0; n < images.Count; n += 3)
        {
            var image = images[n];
            var store = new InMemoryKeyValueStore();
            foreach (var (key, value) in image)
            {
                switch (value)
                {
                    case int i: store.SetInt(key, i); break;
                    case float f: store.SetFloat(key, f); break;
                    case string s: store.SetString(key, s); break;
                }
            }
            using var game = new GardenGame(store: store, farmer: false, clock: GardenGame.Start.AddMinutes(30));
            var phase = (FarmingPhase)CommitImageStore.Int(image, GardenBedRecord.PhaseKey(0));
            var planted = Enumerable.Range(0, Spots).Count(i => Step(image, i) != GardenSpotStep.Empty);
            var expected = phase == FarmingPhase.None ? 0 : planted;
            if (game.Bed.Fruits.Count != expected) problems.Add($"commit {n + 1}: {game.Bed.Fruits.Count} crops, not {expected}");
            // Half an hour on, every sprout and growth has run its time: the bed has moved on as far as its crops allow.
            if (phase == FarmingPhase.Watering && game.Bed.Fruits.All(f => f.IsGrowed) && game.Bed.CurrentPhase != FarmingPhase.Cutting)
                problems.Add($"commit {n + 1}: every crop grown, yet the bed is at {game.Bed.CurrentPhase}");
        }
        Assert.Empty(problems);
    }
}
