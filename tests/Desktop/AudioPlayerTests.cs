using Talvorin.Desktop.Audio;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

/// <summary>The sound device is the process's: one player at a time, after the other tests.</summary>
[Collection(Talvorin.Tests.Persistence.ProcessWideState.Name)]
public class AudioPlayerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A clip of a second whose samples are made only once <paramref name="gate"/> opens.</summary>
    private static AudioClip GatedClip(ManualResetEventSlim gate) => new("gated", 22050, 22050, () =>
    {
        gate.Wait(TimeSpan.FromSeconds(10));
        return new float[22050];
    });

    [Theory]
    [InlineData(true, false, true)]   // a loop still playing starts once its clip is there
    [InlineData(false, false, true)]  // so does a one-shot still within its length
    [InlineData(true, true, false)]   // a source stopped meanwhile stays silent
    public async Task ASourceWhoseClipIsNotMadeYetStartsWhenItIsIfTheGameStillPlaysIt(bool loop, bool stopFirst, bool voiced)
    {
        using var gate = new ManualResetEventSlim();
        var clip = GatedClip(gate);
        AudioSource? source = null;
        var engine = HeadlessGame.Start(s => source = s.CreateObject("Speaker").AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = loop;
        })).Engine;
        using var player = new AudioPlayer();
        if (!player.HasDevice) return; // no sound device here: nothing to play on

        source!.Play();
        player.Update(engine.Scene);
        Assert.True(player.IsWaiting(source));
        Assert.False(player.HasVoice(source));
        Assert.True(source.IsPlaying); // the game never knows the clip is late

        if (stopFirst) source.Stop();
        engine.Tick(Frame);
        player.Update(engine.Scene);
        gate.Set();
        await clip.Prepare().WaitAsync(TimeSpan.FromSeconds(10));
        player.Update(engine.Scene);

        Assert.Equal(voiced, player.HasVoice(source));
        Assert.False(player.IsWaiting(source));
    }

    [Fact]
    public async Task OneShotsAreMadeAsSoonAsTheirSourcesShowUpAndLoopsOnlyWhenPlayed()
    {
        var effect = new SoundSynth(0.1f).Tone(0f, Envelope.Pluck(0.02f), 440f).ToClip("effect");
        var music = new SoundSynth(0.5f, loop: true).Tone(0f, Envelope.Pluck(0.02f), 220f).ToClip("music");
        var engine = HeadlessGame.Start(s =>
        {
            s.CreateObject("Effect").AddComponent<AudioSource>(a => a.Clip = effect);
            s.CreateObject("Music").AddComponent<AudioSource>(a =>
            {
                a.Clip = music;
                a.Loop = true;
            });
        }).Engine;
        using var player = new AudioPlayer();
        if (!player.HasDevice) return;

        player.Update(engine.Scene);
        await effect.Prepare().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(music.IsReady);
    }
}
