/*
 * Checks the playing state of an AudioSource, the requests it leaves for the host and its place in
 * the scene's AudioQueue. Scene starts a headless game holding one source, and Run ticks the
 * engine forward where a test needs time to pass. TakeRequest both reads and clears the pending
 * request, so the order of the calls to it matters.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Settings;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A scene with one object carrying a half-second clip.</summary>
    private static (Engine Engine, AudioSource Source) Scene()
    {
        // The callback assigns this while Start runs; the returned source stays the first one even
        // after a reload runs the callback again.
        AudioSource? source = null;
        var engine = HeadlessGame.Start(s => source = s.CreateObject("Speaker").AddComponent<AudioSource>(a => a.Clip = new AudioClip("beep", 22050, new float[11025]))).Engine;
        return (engine, source!);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Time moves in whole frames and can overshoot by about one, so the cases stay a few
        // frames clear of the clip's end.
        for (var t = 0f; t < seconds; t += Frame) engine.Tick(Frame);
    }

    [Theory]
    [InlineData(1f, 0.45f, true)]
    [InlineData(1f, 0.55f, false)]
    [InlineData(2f, 0.2f, true)]
    [InlineData(2f, 0.3f, false)]
    [InlineData(0.5f, 0.9f, true)]
    public void AOneShotPlaysForItsLengthOverItsPitch(float pitch, float after, bool playing)
    {
        var (engine, source) = Scene();
        // The clip has 11025 samples at 22050 a second, 0.5 s; pitch 2 shortens that to 0.25 s and
        // pitch 0.5 stretches it to 1 s.
        source.Pitch = pitch;
        source.Play();
        Run(engine, after);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void ALoopPlaysUntilStopped()
    {
        var (engine, source) = Scene();
        source.Loop = true;
        source.Play();
        // Three seconds is six times the clip's length.
        Run(engine, 3f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheHostSeesOnlyTheLatestRequestAndOnlyOnce()
    {
        var (_, source) = Scene();
        Assert.Equal(AudioRequest.None, source.TakeRequest());
        source.Play();
        source.Stop();
        source.Play();
        Assert.Equal(AudioRequest.Play, source.TakeRequest());
        Assert.Equal(AudioRequest.None, source.TakeRequest());
    }

    [Fact]
    public void WithoutAClipOrOnAnInactiveObjectNothingPlays()
    {
        var (_, source) = Scene();
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioRequest.None, source.TakeRequest());

        // With a clip back in place, the inactive object is the one thing left to keep it from
        // playing.
        source.Clip = new AudioClip("beep", 22050, new float[100]);
        source.GameObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioRequest.None, source.TakeRequest());
    }

    [Fact]
    public void TheQueueHoldsTheSourcesOfActiveObjectsAndDeactivatingOneStopsIt()
    {
        var (engine, source) = Scene();
        var queue = AudioQueue.Of(engine.Scene);
        Assert.Contains(source, queue.Sources);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.DoesNotContain(source, queue.Sources);
        Assert.False(source.IsPlaying);
        // Deactivating drops the untaken Play and leaves no Stop in its place.
        Assert.Equal(AudioRequest.None, source.TakeRequest());

        source.GameObject.SetActive(true);
        Assert.Contains(source, queue.Sources);
        engine.Scene.Destroy(source.GameObject);
        // The queue is looked at after a tick, which lets the destruction go through.
        engine.Tick(Frame);
        Assert.DoesNotContain(source, queue.Sources);
    }

    [Fact]
    public void AReloadedSceneHasItsOwnQueue()
    {
        var (engine, _) = Scene();
        var first = engine.Scene;
        // The reload happens in the next tick, so the old scene is kept in a variable to look at
        // both queues.
        engine.RequestReload();
        engine.Tick(Frame);
        Assert.Empty(AudioQueue.Of(first).Sources);
        Assert.Single(AudioQueue.Of(engine.Scene).Sources);
    }

    [Fact]
    public void ACopyOfAPlayingSourceStartsSilent()
    {
        var (engine, source) = Scene();
        source.Play();
        var copy = engine.Scene.Instantiate(source.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal(AudioRequest.None, copy.TakeRequest());
        Assert.Same(source.Clip, copy.Clip);
    }
}
