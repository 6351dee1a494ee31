/*
 * Checks which effect each sound operation requests, when the stored sound switch silences it, and
 * how the farm animals share one cooldown. Each test builds its own SettingsFixture, advances time
 * through the engine's fixed steps of 0.02 s, calls an operation on the rig's Sounds and asks the
 * effect's source whether it was told to play. The switch is set either through the saves before
 * the fixture is built or through Switches while it runs. Farm sounds need more than 30 s of steps
 * first, so tests that use them run the engine before calling.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using static Talvorin.Tests.Settings.SettingsFixture;

namespace Talvorin.Tests.Settings;

public class SoundsTests
{
    /// <summary>
    /// At 0.02 s a step, 1501 steps make 30.02 s, just past the 30 s wait.
    /// </summary>
    private const int StepsPast30Seconds = 1501;

    [Theory]
    [InlineData(nameof(Sounds.DieSound), SoundEffect.Die)]
    [InlineData(nameof(Sounds.TakeSound), SoundEffect.Take)]
    [InlineData(nameof(Sounds.DestructionSound), SoundEffect.Destruction)]
    [InlineData(nameof(Sounds.ChickenSound), SoundEffect.Chicken)]
    [InlineData(nameof(Sounds.DuckSound), SoundEffect.Duck)]
    [InlineData(nameof(Sounds.SheepSound), SoundEffect.Sheep)]
    [InlineData(nameof(Sounds.PigSound), SoundEffect.Pig)]
    [InlineData(nameof(Sounds.CowSound), SoundEffect.Cow)]
    [InlineData(nameof(Sounds.BuySound), SoundEffect.Buy)]
    [InlineData(nameof(Sounds.UpgradeSound), SoundEffect.Upgrade)]
    [InlineData(nameof(Sounds.BigUpgradeSound), SoundEffect.BigUpgrade)]
    [InlineData(nameof(Sounds.UnloadSound), SoundEffect.Unload)]
    [InlineData(nameof(Sounds.UpgraderSound), SoundEffect.Upgrader)]
    [InlineData(nameof(Sounds.WhooeSound), SoundEffect.Whooe)]
    [InlineData(nameof(Sounds.CutSound), SoundEffect.Cut)]
    [InlineData(nameof(Sounds.WaterSound), SoundEffect.Water)]
    public void EachOperationPlaysItsOwnSlotOnlyWhileTheSoundSwitchIsOn(string operation, SoundEffect slot)
    {
        var game = new SettingsFixture();
        game.Engine.RunFixedSteps(StepsPast30Seconds); // past the farm sounds' first wait
        // The operation is found by name, so a single body serves every row; nameof in the rows
        // makes a renamed method a compile error instead of a null here.
        var play = typeof(Sounds).GetMethod(operation)!;

        play.Invoke(game.Rig.Sounds, null);
        // Every effect is checked, not just the expected one, so an operation that also starts a
        // second slot fails.
        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            Assert.Equal(effect == slot, AskedToPlay(game.Effect(effect)));
        }
        Assert.True(game.Effect(slot).IsPlaying);

        Switches.Set(LiteralKeys.Sound, false);
        // The farm wait is run out again, so that an animal's silence below can only come from the
        // switch and not from the cooldown.
        game.Engine.RunFixedSteps(StepsPast30Seconds);
        play.Invoke(game.Rig.Sounds, null);
        Assert.False(AskedToPlay(game.Effect(slot)));
    }

    [Fact]
    public void ANewPlayerHearsEffects()
    {
        var game = new SettingsFixture();
        Assert.True(Switches.IsOn(LiteralKeys.Sound));
        game.Rig.Sounds.BuySound();
        Assert.True(AskedToPlay(game.Effect(SoundEffect.Buy)));
    }

    [Fact]
    public void TurningSoundOffLetsAPlayingEffectFinish()
    {
        var game = new SettingsFixture();
        game.Rig.Sounds.BigUpgradeSound();
        var source = game.Effect(SoundEffect.BigUpgrade);
        // Takes the request made by BigUpgradeSound, so the later check for None speaks only of
        // what the tap caused.
        source.TakeRequest();

        game.Tap("SoundOnButton");
        game.Frames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioRequest.None, source.TakeRequest());
    }

    [Fact]
    public void FarmAnimalsShareOneSoundEvery30SecondsAndNoneInTheFirst30()
    {
        var game = new SettingsFixture();
        var sounds = game.Rig.Sounds;
        game.Engine.RunFixedSteps(1495); // 29.9 s
        sounds.ChickenSound();
        Assert.False(AskedToPlay(game.Effect(SoundEffect.Chicken)));

        game.Engine.RunFixedSteps(6); // 30.02 s
        sounds.ChickenSound();
        Assert.True(AskedToPlay(game.Effect(SoundEffect.Chicken)));

        // 500 + 1001 steps again make 1501 since the chicken. The refused cow must not restart the
        // wait: counted from that refusal, only 1001 steps (20.02 s) would have passed and the
        // last call would stay silent.
        game.Engine.RunFixedSteps(500); // 10 s later, another kind
        sounds.CowSound();
        Assert.False(AskedToPlay(game.Effect(SoundEffect.Cow)));

        game.Engine.RunFixedSteps(1001); // 30.02 s after the chicken
        sounds.CowSound();
        Assert.True(AskedToPlay(game.Effect(SoundEffect.Cow)));
    }

    [Fact]
    public void AFarmSoundRefusedBySwitchDoesNotUseUpTheCooldown()
    {
        var game = new SettingsFixture(saves => saves.AddInt(LiteralKeys.Sound, 0));
        game.Engine.RunFixedSteps(StepsPast30Seconds);
        game.Rig.Sounds.PigSound();

        // No step runs between the two calls, so the sheep can be heard only if the refused pig
        // left the cooldown unspent.
        Switches.Set(LiteralKeys.Sound, true);
        game.Rig.Sounds.SheepSound();
        Assert.False(AskedToPlay(game.Effect(SoundEffect.Pig)));
        Assert.True(AskedToPlay(game.Effect(SoundEffect.Sheep)));
    }

    [Fact]
    public void CutsPlayAtARandomPitchBetween08And12()
    {
        var game = new SettingsFixture();
        var source = game.Effect(SoundEffect.Cut);
        var pitches = new List<float>();
        // If pitches are spread evenly over 0.8 to 1.2, a draw falls below 0.82 one time in
        // twenty, so 300 draws miss that end with a chance of about 0.95^300, or 2 in ten million.
        // The same holds above 1.18.
        for (var i = 0; i < 300; i++)
        {
            game.Rig.Sounds.CutSound();
            Assert.True(AskedToPlay(source));
            pitches.Add(source.Pitch);
        }
        Assert.All(pitches, p => Assert.InRange(p, Sounds.CutPitchMin, Sounds.CutPitchMax));
        Assert.True(pitches.Min() < 0.82f && pitches.Max() > 1.18f);
    }

    [Fact]
    public void ACutWithSoundOffLeavesThePitchAlone()
    {
        var game = new SettingsFixture(saves => saves.AddInt(LiteralKeys.Sound, 0));
        game.Rig.Sounds.CutSound();
        // A pitch still at exactly 1 shows that a refused cut does not reach the random draw.
        Assert.Equal(1f, game.Effect(SoundEffect.Cut).Pitch);
        Assert.False(AskedToPlay(game.Effect(SoundEffect.Cut)));
    }

    [Fact]
    public void ASceneWithoutSourcesPlaysNothingAndDoesNotFail()
    {
        var game = new SettingsFixture();
        // Three empty entries stand in for the sources. Nothing is asserted afterwards: an
        // exception from any of the calls is what would fail the test.
        game.Rig.Sounds._audioSourceArray = new AudioSource?[3];
        // Without this wait the cooldown would refuse CowSound before the missing source mattered.
        game.Engine.RunFixedSteps(StepsPast30Seconds);
        game.Rig.Sounds.WaterSound();
        game.Rig.Sounds.CowSound();
        game.Rig.Sounds.CutSound();
    }
}
