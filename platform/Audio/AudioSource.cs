namespace Talvorin.Platform;

/// <summary>What the game last asked of a sound source since the host looked.</summary>
public enum AudioRequest
{
    None,

    /// <summary>Start the clip from its beginning (restarting it if it is playing).</summary>
    Play,

    Stop,
}

/// <summary>
/// Plays a clip on the host's sound device. The game asks to play or stop; the host takes the latest request
/// each frame (see <see cref="AudioQueue"/>) and follows the volume, pitch and loop flag while the sound plays.
/// A source plays only while its object is active: leaving the scene or being deactivated stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MinimumPitch = 0.01f;

    private AudioRequest _request;
    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip { get; set; }

    /// <summary>0 (silent) to 1 (the clip as it is).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch together: 2 plays an octave higher in half the time.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether the clip starts over, seamlessly, each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip is sounding: from <see cref="Play"/> until it ends (never, when looping) or is stopped.</summary>
    public bool IsPlaying => _playing && Clip != null && (Loop || SecondsPlayed < Clip.Duration / MathF.Max(Pitch, MinimumPitch));

    private double SecondsPlayed => (Scene?.Engine.Time.Time ?? _startedAt) - _startedAt;

    /// <summary>Starts the clip from the beginning. Does nothing without a clip or outside an active object in a scene.</summary>
    public void Play()
    {
        if (Clip == null || Scene == null || !GameObject.ActiveInHierarchy) return;
        _playing = true;
        _startedAt = Scene.Engine.Time.Time;
        _request = AudioRequest.Play;
    }

    public void Stop()
    {
        if (Scene == null) return;
        _playing = false;
        _request = AudioRequest.Stop;
    }

    /// <summary>The host's side: the latest request since the last call, which it clears.</summary>
    public AudioRequest TakeRequest()
    {
        var request = _request;
        _request = AudioRequest.None;
        return request;
    }

    internal override void EngineActivate() => AudioQueue.Of(Scene!).Add(this);

    internal override void EngineDeactivate()
    {
        _playing = false;
        _request = AudioRequest.None;
        if (Scene != null) AudioQueue.Of(Scene).Remove(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _playing = false;
        _request = AudioRequest.None;
    }
}
