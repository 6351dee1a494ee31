namespace Talvorin.Platform;

/// <summary>
/// The sound sources on the active objects of one scene, for the host to drain each frame: it takes each
/// source's request (<see cref="AudioSource.TakeRequest"/>), plays or stops its voice, and stops the voice
/// of any source that has left the list (deactivated or destroyed).
/// </summary>
public sealed class AudioQueue
{
    private readonly List<AudioSource> _sources = new();

    private AudioQueue()
    {
    }

    public static AudioQueue Of(Scene scene) => scene.Service(static () => new AudioQueue());

    /// <summary>Sources whose objects are active, in the order they became active.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    public bool Contains(AudioSource source) => _sources.Contains(source);

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
