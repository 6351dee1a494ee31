using Talvorin.Platform;
using Talvorin.Settings;
using static Talvorin.Platform.SoundSynth;

namespace Talvorin.World.Settings;

/// <summary>
/// The sixteen sound effects, synthesised once per run: soft tones and plucks for rewards, band-passed
/// noise for whooshes, cuts and splashes, and formant voices for the farm animals.
/// </summary>
public static class EffectSounds
{
    private static readonly Lazy<AudioClip[]> Clips = new(() => Enum.GetValues<SoundEffect>().Select(Make).ToArray());

    public static AudioClip Clip(SoundEffect effect) => Clips.Value[(int)effect];

    private static readonly Lazy<AudioClip> LevelUpClip = new(() => LevelUpSound().ToClip("LevelUpSound"));

    /// <summary>The snake's level-up, played by the level-up place itself rather than through the sixteen effects.</summary>
    public static AudioClip LevelUp => LevelUpClip.Value;

    private static AudioClip Make(SoundEffect effect)
    {
        var synth = effect switch
        {
            SoundEffect.Die => Die(),
            SoundEffect.Take => Take(),
            SoundEffect.Destruction => Destruction(),
            SoundEffect.Chicken => Chicken(),
            SoundEffect.Duck => Duck(),
            SoundEffect.Sheep => Sheep(),
            SoundEffect.Pig => Pig(),
            SoundEffect.Cow => Cow(),
            SoundEffect.Buy => Buy(),
            SoundEffect.Upgrade => Upgrade(),
            SoundEffect.BigUpgrade => BigUpgrade(),
            SoundEffect.Unload => Unload(),
            SoundEffect.Upgrader => Upgrader(),
            SoundEffect.Whooe => Whoosh(),
            SoundEffect.Cut => Cut(),
            SoundEffect.Water => Water(),
            _ => throw new ArgumentOutOfRangeException(nameof(effect)),
        };
        return synth.ToClip(effect + "Sound");
    }

    /// <summary>A cartoon squeak falling away over a soft thud.</summary>
    private static SoundSynth Die() => new SoundSynth(0.5f, seed: 1)
        .Tone(0f, Envelope.Note(0.3f, attack: 0.005f, release: 0.1f, sustain: 0.6f, decay: 0.2f), Glide(720f, 170f, 0.35f), 0.55f, Waveform.Triangle)
        .Tone(0f, Envelope.Pluck(0.08f), Glide(150f, 50f, 0.12f), 0.9f)
        .Noise(0f, Envelope.Pluck(0.04f), 900f, 0.7f, 0.6f);

    /// <summary>A bright rising bloop with a little chime on top.</summary>
    private static SoundSynth Take() => new SoundSynth(0.22f, seed: 2)
        .Tone(0f, Envelope.Pluck(0.05f, attack: 0.004f), Glide(380f, 1100f, 0.09f), 0.8f)
        .Tone(0.04f, Envelope.Pluck(0.05f), Midi(88), 0.3f, Waveform.Warm);

    /// <summary>A crunch: a falling burst of noise, a low thump and a patter of debris.</summary>
    private static SoundSynth Destruction()
    {
        var synth = new SoundSynth(0.6f, seed: 3)
            .Noise(0f, Envelope.Pluck(0.13f, attack: 0.002f), Glide(2600f, 380f, 0.3f), 0.8f, 1f)
            .Tone(0f, Envelope.Pluck(0.14f), Glide(130f, 45f, 0.2f), 0.9f);
        foreach (var t in new[] { 0.08f, 0.15f, 0.23f, 0.31f }) synth.Noise(t, Envelope.Pluck(0.018f), 3200f - t * 3000f, 3f, 0.5f);
        return synth;
    }

    /// <summary>"Buk, buk, bukaaak": two clipped syllables and a long rising one, with a beak tick on each.</summary>
    private static SoundSynth Chicken()
    {
        var synth = new SoundSynth(0.7f, seed: 4);
        var vowel = new Vowel(850f, 1750f);
        foreach (var t in new[] { 0f, 0.13f })
        {
            synth.Voice(t, Envelope.Note(0.06f, attack: 0.006f, release: 0.03f), Glide(640f, 520f, 0.07f), _ => vowel, 0.8f);
            synth.Noise(t, Envelope.Pluck(0.006f), 2500f, 2f, 0.5f);
        }
        synth.Voice(0.27f, Envelope.Note(0.26f, attack: 0.01f, release: 0.12f, sustain: 0.8f),
            t => t < 0.08f ? 600f + t * 4000f : 920f - (t - 0.08f) * 900f,
            t => new Vowel(700f + MathF.Min(t, 0.1f) * 2000f, 1550f), 0.9f);
        synth.Noise(0.27f, Envelope.Pluck(0.006f), 2500f, 2f, 0.5f);
        return synth;
    }

    /// <summary>Two nasal, buzzy quacks, each falling in pitch as the bill opens.</summary>
    private static SoundSynth Duck()
    {
        var synth = new SoundSynth(0.5f, seed: 5);
        foreach (var t in new[] { 0f, 0.22f })
        {
            synth.Voice(t, Envelope.Note(0.13f, attack: 0.008f, release: 0.06f, sustain: 0.75f), Glide(290f, 215f, 0.16f),
                s => new Vowel(520f + MathF.Min(s, 0.06f) * 5000f, 1300f + MathF.Min(s, 0.06f) * 6000f), 0.9f,
                s => 0.75f + 0.25f * MathF.Sin(MathF.Tau * 32f * s));
        }
        return synth;
    }

    /// <summary>"Baa-aa": a bleat with the sheep's quick quaver, opening from a closed "b".</summary>
    private static SoundSynth Sheep() => new SoundSynth(0.9f, seed: 6)
        .Voice(0f, Envelope.Note(0.66f, attack: 0.03f, release: 0.16f, sustain: 0.8f, decay: 0.3f),
            t => 330f + 18f * MathF.Sin(MathF.Tau * 6f * t) - t * 40f,
            t => t < 0.08f ? new Vowel(400f + t * 5600f, 1000f + t * 3000f) : new Vowel(850f, 1240f), 0.9f,
            t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * 23f * t));

    /// <summary>"Oink, oink": two low nasal grunts that rise and fall, with a breathy snort.</summary>
    private static SoundSynth Pig()
    {
        var synth = new SoundSynth(0.62f, seed: 7);
        foreach (var t in new[] { 0f, 0.3f })
        {
            synth.Voice(t, Envelope.Note(0.17f, attack: 0.012f, release: 0.07f, sustain: 0.8f),
                s => s < 0.07f ? 140f + s * 800f : 196f - (s - 0.07f) * 600f,
                s => new Vowel(480f - s * 300f, 900f + s * 5000f), 0.9f,
                s => 0.65f + 0.35f * MathF.Sin(MathF.Tau * 47f * s));
            synth.Noise(t, Envelope.Note(0.12f, attack: 0.01f, release: 0.05f), 650f, 1.3f, 0.35f);
        }
        return synth;
    }

    /// <summary>"Mooo": a long low call that rises a little and sinks, the mouth opening from "m" to "oo" to "o".</summary>
    private static SoundSynth Cow() => new SoundSynth(1.2f, seed: 8)
        .Voice(0f, Envelope.Note(0.92f, attack: 0.12f, release: 0.22f, sustain: 0.85f, decay: 0.4f),
            t => (t < 0.3f ? 105f + t * 70f : 126f - (t - 0.3f) * 36f) * (1f + 0.01f * MathF.Sin(MathF.Tau * 5f * t)),
            t => t < 0.25f ? new Vowel(260f + t * 760f, 720f + t * 320f) : new Vowel(450f + MathF.Min(t - 0.25f, 0.5f) * 200f, 800f + MathF.Min(t - 0.25f, 0.5f) * 200f), 0.9f);

    /// <summary>A cheerful arpeggio up a major chord, with a sparkle on its top note.</summary>
    private static SoundSynth Buy()
    {
        var synth = new SoundSynth(0.75f, seed: 9);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Tone(i * 0.07f, Envelope.Pluck(0.22f), Midi(notes[i]), 0.6f, Waveform.Warm);
            synth.Tone(i * 0.07f, Envelope.Pluck(0.15f), Midi(notes[i] - 12), 0.25f);
        }
        return synth.Tone(0.21f, Envelope.Pluck(0.25f), Midi(96), 0.15f);
    }

    /// <summary>A rising swoop that lands on a two-note chime.</summary>
    private static SoundSynth Upgrade() => new SoundSynth(0.85f, seed: 10)
        .Tone(0f, Envelope.Note(0.22f, attack: 0.03f, release: 0.06f, sustain: 0.8f), Glide(300f, 900f, 0.25f), 0.35f, Waveform.Triangle)
        .Tone(0.2f, Envelope.Pluck(0.2f), Midi(79), 0.6f, Waveform.Warm)
        .Tone(0.2f, Envelope.Pluck(0.2f), Midi(74), 0.3f, Waveform.Warm)
        .Tone(0.32f, Envelope.Pluck(0.3f), Midi(86), 0.6f, Waveform.Warm)
        .Tone(0.32f, Envelope.Pluck(0.3f), Midi(83), 0.3f, Waveform.Warm);

    /// <summary>A little fanfare: an arpeggio into a held, shimmering major chord over a bass note.</summary>
    private static SoundSynth BigUpgrade()
    {
        var synth = new SoundSynth(1.2f, seed: 11);
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++) synth.Tone(i * 0.09f, Envelope.Pluck(0.2f), Midi(run[i]), 0.5f, Waveform.Warm);
        foreach (var note in new[] { 84, 88, 91 })
        {
            var hz = Midi(note);
            synth.Tone(0.27f, Envelope.Note(0.55f, attack: 0.02f, release: 0.35f, sustain: 0.6f, decay: 0.3f), t => hz * (1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t)), 0.35f, Waveform.Warm);
        }
        return synth
            .Tone(0.27f, Envelope.Note(0.55f, attack: 0.02f, release: 0.35f, sustain: 0.7f), Midi(48), 0.45f, Waveform.Triangle)
            .Noise(0.27f, Envelope.Pluck(0.25f), 8000f, 2f, 0.12f);
    }

    /// <summary>
    /// A power-up: a quick run climbing two octaves over a rising sweep, landing on a bright chord that
    /// shimmers and rings out, with a soft thump under the landing.
    /// </summary>
    private static SoundSynth LevelUpSound()
    {
        var synth = new SoundSynth(1.2f, seed: 17)
            .Tone(0f, Envelope.Note(0.34f, attack: 0.02f, release: 0.08f, sustain: 0.7f), Glide(Midi(55), Midi(79), 0.34f), 0.25f, Waveform.Triangle);
        int[] run = [67, 71, 74, 79, 83, 86];
        for (var i = 0; i < run.Length; i++) synth.Tone(i * 0.055f, Envelope.Pluck(0.12f), Midi(run[i]), 0.45f, Waveform.Warm);
        foreach (var note in new[] { 79, 83, 86, 91 })
        {
            var hz = Midi(note);
            synth.Tone(0.36f, Envelope.Note(0.45f, attack: 0.01f, release: 0.3f, sustain: 0.55f, decay: 0.25f),
                t => hz * (1f + 0.006f * MathF.Sin(MathF.Tau * 7f * t)), 0.3f, Waveform.Warm);
        }
        return synth
            .Tone(0.36f, Envelope.Pluck(0.18f), Glide(120f, 60f, 0.15f), 0.6f)
            .Tone(0.36f, Envelope.Note(0.45f, attack: 0.02f, release: 0.3f, sustain: 0.6f), Midi(43), 0.35f, Waveform.Triangle)
            .Noise(0.36f, Envelope.Pluck(0.35f), 9000f, 2f, 0.1f);
    }

    /// <summary>A coin's "ting-ting": two quick bell notes a fourth apart.</summary>
    private static SoundSynth Unload() => new SoundSynth(0.32f, seed: 12)
        .Tone(0f, Envelope.Pluck(0.06f), Midi(83), 0.6f, Waveform.Warm)
        .Tone(0.05f, Envelope.Pluck(0.09f), Midi(88), 0.7f, Waveform.Warm)
        .Tone(0.05f, Envelope.Pluck(0.05f), Midi(100), 0.12f);

    /// <summary>Three knocks on wood and a rising tone: something being built.</summary>
    private static SoundSynth Upgrader()
    {
        var synth = new SoundSynth(0.62f, seed: 13);
        foreach (var t in new[] { 0f, 0.1f, 0.2f })
        {
            synth.Tone(t, Envelope.Pluck(0.03f), 820f, 0.6f);
            synth.Tone(t, Envelope.Pluck(0.015f), 1650f, 0.25f);
            synth.Noise(t, Envelope.Pluck(0.008f), 2200f, 3f, 0.5f);
        }
        return synth.Tone(0.28f, Envelope.Note(0.2f, attack: 0.02f, release: 0.1f, sustain: 0.8f), Glide(400f, 800f, 0.25f), 0.4f, Waveform.Triangle);
    }

    /// <summary>A whoosh: noise swelling through a filter that sweeps up and back down.</summary>
    private static SoundSynth Whoosh() => new SoundSynth(0.7f, seed: 14)
        .Noise(0f, Envelope.Note(0.4f, attack: 0.22f, release: 0.28f, sustain: 1f), t => 300f * MathF.Pow(8f, MathF.Sin(MathF.PI * Math.Clamp(t / 0.68f, 0f, 1f))), 1.4f);

    /// <summary>A snip: two bright, clipped bursts and a click.</summary>
    private static SoundSynth Cut() => new SoundSynth(0.15f, seed: 15)
        .Noise(0f, Envelope.Pluck(0.022f, attack: 0.001f), 4500f, 2.5f)
        .Noise(0.06f, Envelope.Pluck(0.018f, attack: 0.001f), 5200f, 2.5f, 0.8f)
        .Tone(0f, Envelope.Pluck(0.008f), 2200f, 0.4f);

    /// <summary>Pouring water: a soft hiss with bubbles popping up in pitch.</summary>
    private static SoundSynth Water()
    {
        var synth = new SoundSynth(0.8f, seed: 16)
            .Noise(0f, Envelope.Note(0.5f, attack: 0.05f, release: 0.22f, sustain: 0.8f), 1300f, 0.6f, 0.35f);
        var bubbles = new GameRandom(16);
        for (var i = 0; i < 11; i++)
        {
            var hz = bubbles.Range(500f, 1100f);
            synth.Tone(bubbles.Range(0.03f, 0.62f), Envelope.Pluck(0.025f), Glide(hz, hz * 1.7f, 0.04f), 0.5f);
        }
        return synth;
    }
}
