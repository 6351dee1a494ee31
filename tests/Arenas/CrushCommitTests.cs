/*
 * Crushes twelve cavemen in a real session and then inspects every saved image the store kept, as
 * if the game had stopped after each commit. In each image the drop in the human count must match
 * the clubs in the bag and the coins in the wallet. This holds only while a crush writes all of
 * them in one commit.
 */
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using Talvorin.World;

namespace Talvorin.Tests.Arenas;

/// <summary>A crush lands whole: whatever commit a crash follows, every crushed human has left its weapon and its coin.</summary>
public class CrushCommitTests
{
    [Fact]
    public void EveryCommitOfTwelveCrushesHoldsAWeaponAndACoinPerCrushedHumanAndTheTutorialOnlyAfterTheTenth()
    {
        var store = new CommitImageStore();
        store.SetInt(Keys.CurrentLocationNumber, 1);
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 3, Store = store, SimulatedClockStart = ArenaFixture.Start, Tuning = Support.TestTuning.Value });
        session.Services.MakeCurrent(); // the test reads and writes this game's progress
        session.Engine.Start();
        void Step() => session.Engine.Tick(session.Engine.Time.FixedDeltaTime);
        Step();
        var countKey = Keys.With(Keys.ArenaHumanCount, 0);
        var present = Saves.Get.GetInt(countKey);
        Assert.True(present >= 12, $"the arena holds {present}");
        // Commits made during the start are skipped; the images from here on belong to the
        // crushes.
        var from = store.Images.Count;

        // The list is fixed before the first death, so the crowd can change while it is walked.
        var humans = session.World!.Arena!.Crowd._human.Where(h => h.ActiveInHierarchy).Take(12).Select(h => h.GetComponent<HumanDieAction>()!).ToList();
        foreach (var human in humans)
        {
            human.Die();
            Step();
        }

        var problems = new List<string>();
        var crushes = 0;
        var last = present;
        for (var n = from; n < store.Images.Count; n++)
        {
            var image = store.Images[n];
            // From 20 humans, an image holding 17 means 3 crushed, and so 3 clubs and 3 coins, as
            // bag and wallet start empty and a caveman pays 1.
            var crushed = present - CommitImageStore.Int(image, countKey);
            // Commits that leave the count alone are not counted as crushes. Two crushes sharing a
            // commit would count once and bring the total below 12.
            if (crushed != present - last) crushes++;
            last = CommitImageStore.Int(image, countKey);
            var weapons = CommitImageStore.Int(image, WeaponBag.CountKey(0));
            var coins = CommitImageStore.Int(image, Keys.WalletCoin);
            var tutorial = CommitImageStore.Int(image, Keys.With(Keys.TutorShowed, 0));
            if (weapons != crushed) problems.Add($"commit {n + 1}: {crushed} crushed, {weapons} clubs in the bag");
            if (coins != crushed) problems.Add($"commit {n + 1}: {crushed} crushed, {coins} coins");
            // The tenth crush may carry the tutorial mark in its own commit, but no earlier one
            // may.
            if (tutorial == StoredRanges.TutorStepDone && crushed < Talvorin.Guidance.TutorCavemanPanel.Goal) problems.Add($"commit {n + 1}: the tutorial is done after {crushed} crushes");
        }
        Assert.Empty(problems);
        Assert.Equal(12, crushes); // one commit each
        Assert.Equal(present - 12, Saves.Get.GetInt(countKey));
        Assert.Equal(StoredRanges.TutorStepDone, Saves.Get.GetInt(Keys.With(Keys.TutorShowed, 0)));
    }
}
