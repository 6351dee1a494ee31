/*
 * Checks which of the farm and caveman tracks plays, as decided by the stored location, the music
 * switch, a reload and DeactivateAllMusic. Each test builds a SettingsFixture, storing a location
 * or switch before the scene loads where it needs one, and then looks at the two sources of the
 * rig's music.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Settings;

public class MusicTests
{
    /// <summary>
    /// Looked up through Rig at each call, because a reload builds the scene again and replaces
    /// Rig; a source kept from before would belong to the old scene.
    /// </summary>
    private static AudioSource Farm(SettingsFixture game) => game.Rig.Music._farmMusic!;

    private static AudioSource Caveman(SettingsFixture game) => game.Rig.Music._cavemanMusic!;

    [Theory]
    [InlineData(null, 1, true, false)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(5, 1, false, true)]
    [InlineData(null, 0, false, false)]
    [InlineData(3, 0, false, false)]
    public void TheLocationsTrackStartsWithTheSceneWhileMusicIsOn(int? location, int musicSwitch, bool farm, bool caveman)
    {
        var game = new SettingsFixture(saves =>
        {
            // A null location leaves the key unset, which must play the farm track just as 0 does;
            // 1 and 5 play the caveman track.
            if (location is { } l) saves.AddInt(Keys.CurrentLocationNumber, l);
            saves.AddInt(LiteralKeys.Music, musicSwitch);
        });
        game.Frames(1);
        Assert.Equal(farm, Farm(game).IsPlaying);
        Assert.Equal(caveman, Caveman(game).IsPlaying);
    }

    [Fact]
    public void MusicKeepsLoopingLongAfterTheTracksLength()
    {
        var game = new SettingsFixture();
        game.Seconds(Farm(game).Clip!.Duration * 2.5f);
        Assert.True(Farm(game).Loop);
        Assert.True(Farm(game).IsPlaying);
    }

    [Fact]
    public void MusicOffOnAnArenaThenOnAgainStartsTheCavemanTrackOnly()
    {
        var game = new SettingsFixture(saves => saves.AddInt(Keys.CurrentLocationNumber, 2));
        game.Frames(1);

        // The on button is the one showing while music is on, so tapping it turns the music off.
        game.Tap("MusicOnButton");
        Assert.Equal(0, Saves.Get.GetInt(LiteralKeys.Music));
        Assert.False(Caveman(game).IsPlaying);
        // The Stop has replaced the Play request left from the start of the track.
        Assert.Equal(AudioRequest.Stop, Caveman(game).TakeRequest());
        Assert.True(game.Object("MusicOffButton").ActiveSelf);

        game.Tap("MusicOffButton");
        Assert.Equal(1, Saves.Get.GetInt(LiteralKeys.Music));
        Assert.True(Caveman(game).IsPlaying);
        Assert.False(Farm(game).IsPlaying);
        Assert.False(game.Object("MusicOffButton").ActiveSelf);
    }

    [Fact]
    public void MusicTurnedOffStaysOffAfterAReload()
    {
        var game = new SettingsFixture();
        game.Tap("MusicOnButton");
        game.Engine.RequestReload();
        // The reload takes the first frame, and the second gives the new scene a chance to start a
        // track wrongly.
        game.Frames(2);

        Assert.Equal(2, game.Engine.LoadCount);
        Assert.False(Farm(game).IsPlaying);
        Assert.True(game.Object("MusicOffButton").ActiveSelf);
    }

    [Fact]
    public void DeactivatingAllMusicStopsBothTracks()
    {
        var game = new SettingsFixture();
        game.Rig.Music.DeactivateAllMusic();
        Assert.False(Farm(game).IsPlaying);
        Assert.False(Caveman(game).IsPlaying);
        Assert.Equal(AudioRequest.Stop, Farm(game).TakeRequest());
    }
}
