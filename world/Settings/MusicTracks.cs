using Talvorin.Platform;
using static Talvorin.Platform.SoundSynth;

namespace Talvorin.World.Settings;

/// <summary>
/// The two background loops, synthesised once per run. Every note that rings past a loop's end wraps round
/// to its start, so the loops join seamlessly.
/// </summary>
public static class MusicTracks
{
    private static readonly Lazy<AudioClip> FarmClip = new(() => Farm().ToClip("FarmMusic"));
    private static readonly Lazy<AudioClip> CavemanClip = new(() => Caveman().ToClip("CavemanMusic"));

    /// <summary>A gentle, cheerful tune in C major: eight bars at 120 beats a minute (16 s).</summary>
    public static AudioClip FarmMusic => FarmClip.Value;

    /// <summary>A drum-led tribal loop in A minor pentatonic: four bars at 100 beats a minute (9.6 s).</summary>
    public static AudioClip CavemanMusic => CavemanClip.Value;

    // ---- the farm ----

    private const float FarmBeat = 0.5f;

    /// <summary>Chord roots and qualities, one per bar: I vi IV V, then I vi ii V.</summary>
    private static readonly int[][] FarmChords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [60, 64, 67], [57, 60, 64], [50, 53, 57], [55, 59, 62],
    ];

    /// <summary>The tune: (beat, beats, note), 32 beats in all; the last B leads back into the first C.</summary>
    private static readonly (float Beat, float Beats, int Note)[] FarmTune =
    [
        (0, 0.5f, 72), (0.5f, 0.5f, 76), (1, 1, 79), (2, 1, 76), (3, 1, 72),
        (4, 0.5f, 76), (4.5f, 0.5f, 74), (5, 1, 72), (6, 2, 69),
        (8, 0.5f, 69), (8.5f, 0.5f, 72), (9, 1, 77), (10, 1, 76), (11, 1, 74),
        (12, 1.5f, 74), (13.5f, 0.5f, 71), (14, 2, 67),
        (16, 0.5f, 72), (16.5f, 0.5f, 76), (17, 1, 79), (18, 1, 84), (19, 1, 81),
        (20, 1, 79), (21, 1, 76), (22, 2, 72),
        (24, 0.5f, 74), (24.5f, 0.5f, 77), (25, 1, 81), (26, 1, 77), (27, 1, 74),
        (28, 1, 71), (29, 1, 74), (30, 1, 79), (31, 1, 71),
    ];

    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1, 2, 1];

    private static SoundSynth Farm()
    {
        var synth = new SoundSynth(FarmChords.Length * 4 * FarmBeat, loop: true, seed: 21);
        for (var bar = 0; bar < FarmChords.Length; bar++)
        {
            var chord = FarmChords[bar];
            var start = bar * 4 * FarmBeat;
            FarmBass(synth, start, chord[0] - 24);
            FarmArpeggio(synth, start, chord);
            FarmDrums(synth, start);
        }
        foreach (var (beat, beats, note) in FarmTune)
        {
            var hz = Midi(note);
            synth.Tone(beat * FarmBeat, Envelope.Note(beats * FarmBeat * 0.85f, attack: 0.02f, release: 0.12f, sustain: 0.65f, decay: 0.25f),
                t => hz * (1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t) * MathF.Min(t * 4f, 1f)), 0.32f, Waveform.Triangle);
        }
        return synth;
    }

    /// <summary>Root on beats one and three, the fifth on the "and" of two and four.</summary>
    private static void FarmBass(SoundSynth synth, float start, int root)
    {
        foreach (var (beat, note) in new[] { (0f, root), (1.5f, root + 7), (2f, root), (3.5f, root + 7) })
        {
            synth.Tone(start + beat * FarmBeat, Envelope.Note(FarmBeat * 0.8f, attack: 0.01f, release: 0.1f, sustain: 0.6f, decay: 0.2f), Midi(note), 0.5f, Waveform.Triangle);
        }
    }

    /// <summary>Soft plucked eighths up and down the chord, an octave above it.</summary>
    private static void FarmArpeggio(SoundSynth synth, float start, int[] chord)
    {
        for (var i = 0; i < ArpeggioOrder.Length; i++)
        {
            var step = ArpeggioOrder[i];
            var note = step < chord.Length ? chord[step] : chord[0] + 12;
            synth.Tone(start + i * FarmBeat * 0.5f, Envelope.Pluck(0.3f), Midi(note + 12), 0.16f, Waveform.Warm);
        }
    }

    /// <summary>A soft kick on one and three, a brushed snare on two and four, a shaker on the off-beats.</summary>
    private static void FarmDrums(SoundSynth synth, float start)
    {
        for (var beat = 0; beat < 4; beat++)
        {
            var t = start + beat * FarmBeat;
            if (beat % 2 == 0) synth.Tone(t, Envelope.Pluck(0.1f), Glide(120f, 45f, 0.1f), 0.55f);
            else synth.Noise(t, Envelope.Pluck(0.07f), 1800f, 0.8f, 0.28f).Tone(t, Envelope.Pluck(0.04f), 190f, 0.12f);
            synth.Noise(t + FarmBeat * 0.5f, Envelope.Pluck(0.03f), 7000f, 1.5f, 0.22f);
        }
    }

    // ---- the caveman arena ----

    private const float CaveBeat = 0.6f;
    private const float CaveStep = CaveBeat / 4f;
    private const int CaveBars = 4;

    // One bar in sixteenths: x marks a hit.
    private const string FloorDrum = "x.......x.....x.";
    private const string LowTom    = "...x..x....x..x.";
    private const string HighTom   = "..x..x....x..x..";
    private const string Sticks    = "x.x.x.x.x.x.x.x.";
    private const string Shaker    = ".x.x.x.x.x.x.x.x";
    private const string Clap      = "....x.......x...";
    private const string FillLow   = "...x..x....xx.x.";
    private const string FillHigh  = "..x..x....x.x.xx";

    /// <summary>The log-drum riff, two bars long: (sixteenth, note) in A minor pentatonic.</summary>
    private static readonly (int Step, int Note)[] LogDrumRiff =
    [
        (0, 57), (3, 57), (6, 60), (8, 62), (11, 64), (14, 62),
        (16, 55), (19, 55), (22, 57), (24, 60), (27, 57), (30, 55),
    ];

    private static SoundSynth Caveman()
    {
        const float seconds = CaveBars * 4 * CaveBeat;
        var synth = new SoundSynth(seconds, loop: true, seed: 31);
        CaveDrone(synth, seconds);
        for (var bar = 0; bar < CaveBars; bar++)
        {
            var start = bar * 4 * CaveBeat;
            var fill = bar == CaveBars - 1;
            CaveDrums(synth, start, fill);
            foreach (var (step, note) in LogDrumRiff.Where(r => r.Step / 16 == bar % 2))
            {
                synth.Tone(start + (step % 16) * CaveStep, Envelope.Pluck(0.16f), Midi(note), 0.3f, Waveform.Warm);
            }
            if (bar % 2 == 1) Shout(synth, start + 3 * CaveBeat);
        }
        return synth;
    }

    private static void CaveDrums(SoundSynth synth, float start, bool fill)
    {
        Hits(start, FloorDrum, t => synth.Tone(t, Envelope.Pluck(0.3f), Glide(90f, 42f, 0.18f), 1f));
        Hits(start, fill ? FillLow : LowTom, t => synth.Tone(t, Envelope.Pluck(0.2f), Glide(150f, 95f, 0.12f), 0.6f));
        Hits(start, fill ? FillHigh : HighTom, t => synth.Tone(t, Envelope.Pluck(0.16f), Glide(225f, 150f, 0.1f), 0.5f));
        Hits(start, Sticks, t => synth.Noise(t, Envelope.Pluck(0.012f), 2600f, 4f, 0.35f).Tone(t, Envelope.Pluck(0.02f), 780f, 0.12f));
        Hits(start, Shaker, t => synth.Noise(t, Envelope.Pluck(0.025f), 7500f, 1.5f, 0.18f));
        Hits(start, Clap, t => synth.Noise(t, Envelope.Pluck(0.06f), 1500f, 0.9f, 0.45f));
    }

    private static void Hits(float start, string pattern, Action<float> hit)
    {
        for (var step = 0; step < pattern.Length; step++)
        {
            if (pattern[step] == 'x') hit(start + step * CaveStep);
        }
    }

    /// <summary>
    /// A low, steady drone on A and E under the whole loop. Each tone is tuned, by a hair, to a whole number
    /// of cycles per loop, so its wave meets itself at the seam.
    /// </summary>
    private static void CaveDrone(SoundSynth synth, float seconds)
    {
        var whole = new Envelope(0f, 0f, 1f, seconds, 0f);
        synth.Tone(0f, whole, WholeCycles(Midi(45), seconds), 0.2f, Waveform.Triangle);
        synth.Tone(0f, whole, WholeCycles(Midi(52), seconds), 0.12f, Waveform.Triangle);
    }

    private static float WholeCycles(float hz, float seconds) => MathF.Round(hz * seconds) / seconds;

    /// <summary>A short chanted "hoo!" that falls at its end.</summary>
    private static void Shout(SoundSynth synth, float start) =>
        synth.Voice(start, Envelope.Note(0.28f, attack: 0.02f, release: 0.1f, sustain: 0.8f), Glide(230f, 190f, 0.35f), _ => new Vowel(360f, 820f), 0.45f);
}
