namespace Talvorin.Platform;

/// <summary>The shape of a tone's wave: all soft, with few and quiet overtones.</summary>
public enum Waveform
{
    Sine,

    /// <summary>Odd overtones falling fast: a mellow, flute-like tone.</summary>
    Triangle,

    /// <summary>A sine with a little of its second and third harmonics: round, like a soft electric piano.</summary>
    Warm,
}

/// <summary>The two lowest resonances of a voice, in Hz, that make it sound like one vowel or another.</summary>
public readonly record struct Vowel(float F1, float F2);

/// <summary>
/// Builds a clip by mixing notes into a buffer: tones with gliding pitch, band-passed noise and voiced
/// sounds shaped by formants. Each note's time function (pitch, filter centre, vowel) takes the seconds
/// since that note began. A looping buffer wraps what runs past its end round to its start, so the clip
/// plays on seamlessly. <see cref="ToClip"/> removes any DC offset and scales the peak to −3 dBFS.
/// The notes are written down as they are given and mixed only when the clip's samples are first needed,
/// on whichever thread needs them; each mix starts afresh, so a synth's clips can be mixed side by side.
/// </summary>
public sealed class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>The peak every clip is scaled to: −3 dBFS.</summary>
    public const float PeakLevel = 0.7079f;

    private const int MaxHarmonics = 40;
    private const int MaxTriangleHarmonic = 15;
    private const float DcCutoffHz = 20f;
    private const float EndFadeSeconds = 0.005f;

    private readonly int _length;
    private readonly bool _loop;
    private readonly uint _seed;
    private readonly List<Action<Mix>> _notes = new();

    public SoundSynth(float seconds, bool loop = false, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        SampleRate = sampleRate;
        _length = (int)MathF.Round(seconds * sampleRate);
        _loop = loop;
        _seed = (uint)seed * 2654435761u | 1u;
    }

    public int SampleRate { get; }

    private float Nyquist => SampleRate * 0.5f;

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz; 60 is middle C).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>, even in pitch, then holding.</summary>
    public static Func<float, float> Glide(float from, float to, float seconds) =>
        t => from * MathF.Pow(to / from, Math.Clamp(t / seconds, 0f, 1f));

    public SoundSynth Tone(float start, Envelope envelope, float hz, float gain = 1f, Waveform wave = Waveform.Sine) =>
        Tone(start, envelope, _ => hz, gain, wave);

    /// <summary>A tone at <paramref name="hz"/>(t).</summary>
    public SoundSynth Tone(float start, Envelope envelope, Func<float, float> hz, float gain = 1f, Waveform wave = Waveform.Sine)
    {
        _notes.Add(mix =>
        {
            var phase = 0f;
            Render(mix, start, envelope, t =>
            {
                var f = hz(t);
                phase = Advance(phase, f);
                return Shape(wave, phase, f);
            }, gain);
        });
        return this;
    }

    /// <summary>White noise through a band-pass filter centred on <paramref name="centreHz"/>(t); a higher <paramref name="q"/> is narrower.</summary>
    public SoundSynth Noise(float start, Envelope envelope, Func<float, float> centreHz, float q, float gain = 1f)
    {
        _notes.Add(mix =>
        {
            var filter = new BandPass(q);
            Render(mix, start, envelope, t => filter.Next(mix.NextNoise(), MathF.Min(centreHz(t), Nyquist * 0.9f), SampleRate), gain);
        });
        return this;
    }

    public SoundSynth Noise(float start, Envelope envelope, float centreHz, float q, float gain = 1f) =>
        Noise(start, envelope, _ => centreHz, q, gain);

    /// <summary>
    /// A voiced sound: the harmonics of <paramref name="hz"/>(t), falling off with their order and lifted where
    /// they meet the two formants of <paramref name="vowel"/>(t). <paramref name="tremolo"/>(t), when given,
    /// multiplies the loudness (0 to 1) for bleats and grunts.
    /// </summary>
    public SoundSynth Voice(float start, Envelope envelope, Func<float, float> hz, Func<float, Vowel> vowel, float gain = 1f, Func<float, float>? tremolo = null)
    {
        _notes.Add(mix =>
        {
            var phase = 0f;
            Render(mix, start, envelope, t =>
            {
                var f0 = hz(t);
                phase = Advance(phase, f0);
                var sample = Harmonics(phase, f0, vowel(t));
                return tremolo == null ? sample : sample * tremolo(t);
            }, gain);
        });
        return this;
    }

    /// <summary>
    /// The finished clip, of the notes given so far: DC removed, the peak at <paramref name="peak"/>, one-shots
    /// ending in silence. Its length is known at once; its samples are mixed when first needed.
    /// </summary>
    public AudioClip ToClip(string name, float peak = PeakLevel)
    {
        var notes = _notes.ToArray();
        return new AudioClip(name, SampleRate, _length, () =>
        {
            var mix = new Mix(new float[_length], _seed);
            foreach (var note in notes) note(mix);
            var samples = mix.Samples;
            RemoveDc(samples);
            if (!_loop) FadeEnd(samples);
            Normalise(samples, peak);
            return samples;
        });
    }

    private void Render(Mix mix, float start, Envelope envelope, Func<float, float> wave, float gain)
    {
        var samples = mix.Samples;
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)MathF.Ceiling(envelope.Length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var index = first + i;
            if (_loop) index %= samples.Length;
            else if (index >= samples.Length) return;
            samples[index] += wave(t) * envelope.At(t) * gain;
        }
    }

    private float Advance(float phase, float hz)
    {
        phase += MathF.Tau * hz / SampleRate;
        return phase >= MathF.Tau ? phase - MathF.Tau : phase;
    }

    private float Shape(Waveform wave, float phase, float hz) => wave switch
    {
        Waveform.Triangle => Triangle(phase, hz),
        Waveform.Warm => (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.1f * MathF.Sin(3f * phase)) / 1.25f,
        _ => MathF.Sin(phase),
    };

    /// <summary>
    /// A triangle wave built from its odd harmonics below the Nyquist frequency, each 1/k² of the first and
    /// alternating in sign; sin(kφ) steps by two orders at a time: sin((k+2)φ) = 2cos2φ·sin(kφ) − sin((k−2)φ).
    /// </summary>
    private float Triangle(float phase, float hz)
    {
        var twoCos2 = 2f * MathF.Cos(2f * phase);
        float previous = -MathF.Sin(phase), current = MathF.Sin(phase), sum = 0f, sign = 1f;
        for (var k = 1; k <= MaxTriangleHarmonic && k * hz < Nyquist * 0.9f; k += 2)
        {
            sum += sign * current / (k * k);
            sign = -sign;
            (previous, current) = (current, twoCos2 * current - previous);
        }
        return sum * 8f / (MathF.PI * MathF.PI);
    }

    /// <summary>Sum of the harmonics at this phase, each sin(kφ) by the recurrence sin(kφ) = 2cosφ·sin((k−1)φ) − sin((k−2)φ).</summary>
    private float Harmonics(float phase, float f0, Vowel vowel)
    {
        var count = Math.Clamp((int)(Nyquist * 0.9f / MathF.Max(f0, 1f)), 1, MaxHarmonics);
        var twoCos = 2f * MathF.Cos(phase);
        float previous = 0f, current = MathF.Sin(phase), sum = 0f;
        for (var k = 1; k <= count; k++)
        {
            var f = k * f0;
            sum += current * (Resonance(f, vowel.F1) + 0.6f * Resonance(f, vowel.F2)) / MathF.Sqrt(k);
            (previous, current) = (current, twoCos * current - previous);
        }
        return sum;
    }

    private static float Resonance(float hz, float formant)
    {
        var width = MathF.Max(80f, formant * 0.18f);
        var d = (hz - formant) / width;
        return 1f / (1f + d * d);
    }

    /// <summary>A gentle high-pass below hearing; a loop is run through once first so its seam matches.</summary>
    private void RemoveDc(float[] samples)
    {
        var r = 1f - MathF.Tau * DcCutoffHz / SampleRate;
        float previousIn = 0f, previousOut = 0f;
        if (_loop)
        {
            foreach (var x in samples)
            {
                previousOut = x - previousIn + r * previousOut;
                previousIn = x;
            }
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            previousOut = x - previousIn + r * previousOut;
            previousIn = x;
            samples[i] = previousOut;
        }
    }

    private void FadeEnd(float[] samples)
    {
        var fade = Math.Min(samples.Length, (int)(EndFadeSeconds * SampleRate));
        for (var i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= (float)i / fade;
    }

    private static void Normalise(float[] samples, float peak)
    {
        var loudest = 0f;
        foreach (var x in samples) loudest = MathF.Max(loudest, MathF.Abs(x));
        if (loudest <= 0f) return;
        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>One mixing of a synth's notes: the buffer and the noise generator's state, both starting afresh.</summary>
    private sealed class Mix(float[] samples, uint noise)
    {
        private uint _noise = noise;

        public float[] Samples { get; } = samples;

        public float NextNoise()
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            return _noise / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A state-variable band-pass filter (trapezoidal form: stable under any sweep), unity gain at its centre.</summary>
    private sealed class BandPass(float q)
    {
        private readonly float _k = 1f / q;
        private float _s1, _s2;

        public float Next(float x, float centreHz, int sampleRate)
        {
            var g = MathF.Tan(MathF.PI * centreHz / sampleRate);
            var a1 = 1f / (1f + g * (g + _k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - _s2;
            var v1 = a1 * _s1 + a2 * v3;
            var v2 = _s2 + a2 * _s1 + a3 * v3;
            _s1 = 2f * v1 - _s1;
            _s2 = 2f * v2 - _s2;
            return _k * v1;
        }
    }
}
