using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>
/// Plays the scene's sound sources on the sound device. Each frame it takes every active source's latest
/// request (play or stop), keeps playing voices at their source's volume and pitch, feeds looping streams,
/// and stops the voices of sources that have left the scene. A new scene (a reload) starts from silence,
/// with the clips it shares with the last one still loaded.
/// Clips whose samples are not worked out yet are made on worker threads, never here: one-shots as soon as
/// their source shows up, loops when first asked to play (so music for a place never visited is never made).
/// A source asked to play before its clip is ready starts when the clip is, if the game still has it playing
/// then; the game itself never waits and never knows.
/// Without a sound device it logs once and does nothing.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<AudioSource> _waiting = new();
    private Scene? _scene;

    public AudioPlayer()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Info("no sound device could be opened: the game plays without sound");
    }

    /// <summary>The player's volume of the sound effects, 0 to 1, laid over each source's own.</summary>
    public float EffectsGain { get; set; } = 1f;

    /// <summary>The player's volume of the music (the looping sources), 0 to 1, laid over each source's own.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>Whether a sound device was opened; without one the player does nothing.</summary>
    internal bool HasDevice => _ready;

    /// <summary>Whether <paramref name="source"/> has a voice on the device (playing or stopped).</summary>
    internal bool HasVoice(AudioSource source) => _voices.ContainsKey(source);

    /// <summary>Whether <paramref name="source"/> was asked to play and waits for its clip to be made.</summary>
    internal bool IsWaiting(AudioSource source) => _waiting.Contains(source);

    /// <summary>Call once per rendered frame, also while the game is paused, so music keeps streaming.</summary>
    public void Update(Scene scene)
    {
        if (!_ready) return;
        if (!ReferenceEquals(scene, _scene))
        {
            StopAllVoices(); // the clips stay loaded: a new scene plays the same ones
            _scene = scene;
        }
        var queue = AudioQueue.Of(scene);
        foreach (var source in queue.Sources)
        {
            if (source.Clip is { IsReady: false } clip && !source.Loop) _ = clip.Prepare();
            Apply(source);
        }
        StartThoseWhoseClipsAreReady(queue);
        ForgetSourcesThatLeft(queue);
        foreach (var voice in _voices.Values) voice.Update();
    }

    public void Dispose()
    {
        if (!_ready) return;
        UnloadAll();
        Raylib.CloseAudioDevice();
    }

    private void Apply(AudioSource source)
    {
        switch (source.TakeRequest())
        {
            case AudioRequest.Play:
                if (source.Clip is { IsReady: false } unready)
                {
                    _ = unready.Prepare();
                    if (!_waiting.Contains(source)) _waiting.Add(source);
                    // What played before stops, as a restart would stop it.
                    if (_voices.TryGetValue(source, out var earlier)) earlier.Stop();
                    break;
                }
                _waiting.Remove(source);
                if (VoiceFor(source) is { } started)
                {
                    started.Follow(source, GainOf(source));
                    started.Play();
                }
                break;
            case AudioRequest.Stop:
                _waiting.Remove(source);
                if (_voices.TryGetValue(source, out var stopped)) stopped.Stop();
                break;
        }
        if (_voices.TryGetValue(source, out var voice)) voice.Follow(source, GainOf(source));
    }

    private float GainOf(AudioSource source) => Math.Clamp(source.Loop ? MusicGain : EffectsGain, 0f, 1f);

    /// <summary>The source's voice, made anew when its clip or loop flag changed; null without a clip.</summary>
    private Voice? VoiceFor(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            if (voice.Fits(source)) return voice;
            voice.Dispose();
            _voices.Remove(source);
        }
        if (source.Clip is not { } clip) return null;
        voice = source.Loop ? new MusicVoice(clip) : new SoundVoice(clip, SoundOf(clip));
        _voices[source] = voice;
        return voice;
    }

    /// <summary>Starts the sources that were asked to play before their clips were ready and that the game still has playing.</summary>
    private void StartThoseWhoseClipsAreReady(AudioQueue queue)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var source = _waiting[i];
            if (!queue.Contains(source) || !source.IsPlaying)
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (source.Clip is not { IsReady: true }) continue;
            _waiting.RemoveAt(i);
            if (VoiceFor(source) is { } voice)
            {
                voice.Follow(source, GainOf(source));
                voice.Play();
            }
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private void ForgetSourcesThatLeft(AudioQueue queue)
    {
        _gone.Clear();
        foreach (var source in _voices.Keys)
        {
            if (!queue.Contains(source)) _gone.Add(source);
        }
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            voice.Stop();
            voice.Dispose();
            _voices.Remove(source);
        }
    }

    private void StopAllVoices()
    {
        _waiting.Clear();
        foreach (var voice in _voices.Values)
        {
            voice.Stop();
            voice.Dispose();
        }
        _voices.Clear();
    }

    private void UnloadAll()
    {
        StopAllVoices();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        _scene = null;
    }
}
