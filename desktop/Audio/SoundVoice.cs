using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>A one-shot voice: an alias of its clip's sound, so sources sharing a clip keep their own volume and pitch.</summary>
internal sealed class SoundVoice : Voice
{
    private readonly Sound _alias;

    public SoundVoice(AudioClip clip, Sound sound)
        : base(clip, loops: false)
    {
        _alias = Raylib.LoadSoundAlias(sound);
    }

    public override void Play() => Raylib.PlaySound(_alias);

    public override void Stop() => Raylib.StopSound(_alias);

    public override void Follow(AudioSource source, float gain)
    {
        Raylib.SetSoundVolume(_alias, Math.Clamp(source.Volume, 0f, 1f) * gain);
        Raylib.SetSoundPitch(_alias, MathF.Max(source.Pitch, 0.01f));
    }

    public override void Dispose() => Raylib.UnloadSoundAlias(_alias);
}
