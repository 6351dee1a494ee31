using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>One sound source's sound on the device, made for its clip and its loop flag.</summary>
internal abstract class Voice : IDisposable
{
    protected Voice(AudioClip clip, bool loops)
    {
        Clip = clip;
        Loops = loops;
    }

    public AudioClip Clip { get; }

    public bool Loops { get; }

    /// <summary>Whether this voice can still play <paramref name="source"/> as it is now set up.</summary>
    public bool Fits(AudioSource source) => ReferenceEquals(source.Clip, Clip) && source.Loop == Loops;

    /// <summary>Starts from the beginning.</summary>
    public abstract void Play();

    public abstract void Stop();

    /// <summary>Takes on the source's volume (times <paramref name="gain"/>, the player's volume) and pitch.</summary>
    public abstract void Follow(AudioSource source, float gain);

    /// <summary>Per-frame work: streams feed the device here.</summary>
    public virtual void Update()
    {
    }

    public abstract void Dispose();
}
