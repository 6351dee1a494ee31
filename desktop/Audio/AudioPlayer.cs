using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>
/// Plays the scene's sound sources on the sound device. Each frame it takes every active source's latest
/// request (play or stop), keeps playing voices at their source's volume and pitch, feeds looping streams,
/// and stops the voices of sources that have left the scene. A new scene (a reload) starts from silence,
/// with the clips it shares with the last one still loaded.
/// Without a sound device it logs once and does nothing.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private Scene? _scene;

    public AudioPlayer()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Info("no sound device could be opened: the game plays without sound");
    }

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
        foreach (var source in queue.Sources) Apply(source);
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
                if (VoiceFor(source) is { } started)
                {
                    started.Follow(source);
                    started.Play();
                }
                break;
            case AudioRequest.Stop:
                if (_voices.TryGetValue(source, out var stopped)) stopped.Stop();
                break;
        }
        if (_voices.TryGetValue(source, out var voice)) voice.Follow(source);
    }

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
