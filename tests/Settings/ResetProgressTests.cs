/*
 * Checks that a progress reset changes nothing until confirmed, keeps the old store in a folder of
 * its own and carries the options over. The first test resets within a full GameSession on a
 * temporary folder, plays on, then opens a second session on the same folder to see what was kept.
 * The second calls StartAnew on a store in memory.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Settings;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Support;
using Talvorin.World;

namespace Talvorin.Tests.Settings;

/// <summary>"Reset progress": asked first, the old store set aside (never deleted), a new game on the options kept.</summary>
public sealed class ResetProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private GameSession Open() => GameSession.Open(new SessionOptions { DataDir = _folder.Root, Wiring = WiringMode.Throw, Tuning = TestTuning.Value, SimulatedClockStart = HeadlessGame.ClockStart });

    [Fact]
    public void AResetAsksFirstSetsTheOldStoreAsideAndStartsANewGameKeepingTheOptions()
    {
        using (var session = Open())
        {
            using var current = session.Services.Enter();
            session.Engine.Start();
            // Two values of progress and two options are stored, so that the reset shows both what
            // it drops and what it keeps.
            Saves.Get.AddInt(Keys.WalletCoin, 500);
            Saves.Get.AddInt(Keys.SnakeLevel, 3);
            Saves.Get.AddInt(LiteralKeys.Music, 0);
            Saves.Get.AddInt(Keys.SoundVolume, 40);
            var reset = session.Engine.Scene.FindFirst<ResetProgress>(includeInactive: true)!;
            var question = reset._confirmation!;

            reset.Ask();
            Assert.True(question.ActiveSelf);
            reset.Cancel();
            Assert.False(question.ActiveSelf);
            session.Engine.Step(2);
            Assert.Equal(500, Saves.Get.GetInt(Keys.WalletCoin)); // a no changes nothing

            reset.Confirm();
            // Confirm is followed by a step because the scene is loaded again in the next frame.
            session.Engine.Step(1);
            Assert.Equal(2, session.Engine.LoadCount);
            Assert.False(Saves.Get.HasKey(Keys.WalletCoin));
            Assert.False(Saves.Get.HasKey(Keys.SnakeLevel));
            Assert.Equal(0, Saves.Get.GetInt(LiteralKeys.Music));
            Assert.Equal(40, Saves.Get.GetInt(Keys.SoundVolume));
            // The load has replaced the component, so the path is taken from the new one if it has
            // it, otherwise from the one that was confirmed.
            var aside = session.Engine.Scene.FindFirst<ResetProgress>(includeInactive: true)?.SetAsideTo ?? reset.SetAsideTo;
            Assert.NotNull(aside);
            // Just the start of the name is checked, as the rest is not fixed here.
            Assert.StartsWith(Path.Combine(_folder.Root, GameSession.StoreFileName + ".reset-"), aside);

            // The old progress is all there, where the player can find it.
            using var old = SqliteKeyValueStore.Open(Path.Combine(aside!, GameSession.StoreFileName)).Store;
            Assert.True(old.TryGetInt(Keys.WalletCoin, out var coins) && coins == 500);
            Assert.True(old.TryGetInt(Keys.SnakeLevel, out var level) && level == 3);
            session.Engine.Step(50);
            Saves.Get.AddInt(Keys.WalletCoin, 7); // the new game writes to the new file
        }

        // The first session was disposed at the end of its block, so this one reads what reached
        // the disk.
        using var again = Open();
        using var next = again.Services.Enter();
        Assert.Equal(7, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(40, Saves.Get.GetInt(Keys.SoundVolume));
        // Opening the folder again must not set a second store aside.
        Assert.Single(Directory.GetDirectories(_folder.Root, GameSession.StoreFileName + ".reset-*"));
    }

    [Fact]
    public void AStoreInMemoryStartsEmptyButForTheOptions()
    {
        TestSession.Begin();
        Saves.Get.AddInt(Keys.WalletCoin, 9);
        Saves.Get.AddInt(Keys.UiScale, 110);
        // A store in memory has no folder to set aside, so the path is null; of the two keys,
        // UiScale is kept and WalletCoin is not.
        Assert.Null(Saves.Get.StartAnew(PlayerOptions.KeptKeys));
        Assert.False(Saves.Get.HasKey(Keys.WalletCoin));
        Assert.Equal(110, Saves.Get.GetInt(Keys.UiScale));
    }
}
