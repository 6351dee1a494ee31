using System.Globalization;
using System.Numerics;
using System.Text;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.Arenas;

/// <summary>
/// A new player on the keyboard: only the eight directions the arrow keys give, a key changed at most every
/// tenth of a second. Played once against the game, written down as a recording, and played back.
/// </summary>
public class KeyboardCrushTests
{
    /// <summary>Fixed steps a key is held at least: 0.1 s.</summary>
    private const int HoldSteps = 5;

    /// <summary>30 s of arena time.</summary>
    private const int StepLimit = 1500;

    /// <summary>How far out the player tries to circle: keys turn in eighths, so the loop they draw is wider than the aim.</summary>
    private const float AimRadius = 1.5f;

    /// <summary>The stick values of the direction keys alone and in pairs, as the window reads them.</summary>
    private static readonly Vector2[] KeyDirections = [.. KeyPairs().Select(Vector2.Normalize)];

    private static IEnumerable<Vector2> KeyPairs()
    {
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                if (x != 0 || y != 0) yield return new Vector2(x, y);
            }
        }
    }

    /// <summary>A new player (level 1) in the Caveman arena with one caveman where the arena put it.</summary>
    private static GameSession Open(int seed, DateTime clock, IInputSource? input)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.CurrentLocationNumber, 1);
        store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 1);
        store.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        store.SetString(Keys.With(Keys.LastSession, 0), Talvorin.Guidance.SessionTimes.Format(clock));
        var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = seed, Store = store, SimulatedClockStart = clock, Tuning = Support.TestTuning.Value, Input = input });
        session.Services.MakeCurrent(); // the test reads this game's progress
        session.Engine.Start();
        return session;
    }

    private static int Cavemen() => Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 0));

    /// <summary>Plays the keyboard player against the game and writes down the keys it held, ending at the kill (or the limit).</summary>
    private static string Play(int seed)
    {
        using var session = Open(seed, ArenaFixture.Start, null);
        var caveman = session.World!.Arena!.Crowd._human[0].Transform;
        var head = session.World.Farm.Head.Transform;
        var text = new StringBuilder();
        text.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("clock ").Append(ArenaFixture.Start.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        for (var step = 0; step < StepLimit && Cavemen() > 0; step += HoldSteps)
        {
            var want = Steering.Coil(head.Position, caveman.Position, AimRadius);
            var key = KeyDirections.MaxBy(k => Vector2.Dot(k, new Vector2(want.X, want.Z)));
            text.Append("steps ").Append(HoldSteps.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(key.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(key.Y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            session.LiveInput.Stick = key;
            session.Engine.Step(HoldSteps);
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AKeyboardPlayerCrushesAFleeingCavemanAtLevelOneWithinThirtySeconds(int seed)
    {
        var recording = InputRecording.Parse(Play(seed), "keyboard player");
        foreach (var entry in recording.Entries)
        {
            var hold = Assert.IsType<InputRecording.Hold>(entry);
            Assert.True(hold.Steps >= HoldSteps, "a key was changed within a tenth of a second");
            Assert.Contains(hold.Stick, KeyDirections);
        }
        Assert.True(recording.TotalSteps <= StepLimit);

        using var session = Open(recording.Seed!.Value, recording.Clock!.Value, new ReplayInput(recording));
        Assert.Equal(1, Cavemen());
        var coins = Saves.Get.GetInt(Keys.WalletCoin);
        session.Engine.Step((int)recording.TotalSteps);

        Assert.Equal(0, Cavemen());
        Assert.Equal(coins + 1, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.WeaponsCount, 0)));
    }
}
