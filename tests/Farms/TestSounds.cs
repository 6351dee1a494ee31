using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Tests.Farms;

/// <summary>The game's sounds with a short silent clip in every slot, and a look at what they were asked to play.</summary>
internal sealed class TestSounds
{
    private readonly AudioSource[] _sources;

    private TestSounds(Sounds sounds, AudioSource[] sources)
    {
        Sounds = sounds;
        _sources = sources;
    }

    public Sounds Sounds { get; }

    public static TestSounds Build(Scene scene)
    {
        var clip = new AudioClip("Blip", 100, new float[10]);
        var holder = scene.CreateObject("Sounds");
        var sources = Enum.GetValues<SoundEffect>()
            .Select(e => holder.CreateChild(e.ToString()).AddComponent<AudioSource>(s => s.Clip = clip))
            .ToArray();
        var sounds = holder.AddComponent<Sounds>(s => s._audioSourceArray = sources);
        return new TestSounds(sounds, sources);
    }

    /// <summary>The effects asked to play since the last look.</summary>
    public List<SoundEffect> Played() =>
        Enum.GetValues<SoundEffect>().Where(e => _sources[(int)e].TakeRequest() == AudioRequest.Play).ToList();
}
