namespace Talvorin.Platform;

/// <summary>
/// The loudness of a note over time: a smooth rise over <see cref="Attack"/> seconds, then a fall toward
/// <see cref="Sustain"/> (time constant <see cref="Decay"/>) while the note is held for <see cref="Hold"/>
/// seconds from its start, then a fade to silence over <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
{
    /// <summary>Seconds from the note's start to silence.</summary>
    public float Length => Hold + Release;

    /// <summary>A struck or plucked note: a quick rise and a fall to silence with time constant <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay, float attack = 0.003f) => new(attack, decay, 0f, decay * 5f, 0.02f);

    /// <summary>A held note of <paramref name="hold"/> seconds that settles to <paramref name="sustain"/> and fades out after.</summary>
    public static Envelope Note(float hold, float attack = 0.01f, float release = 0.08f, float sustain = 0.7f, float decay = 0.15f) =>
        new(attack, decay, sustain, hold, release);

    /// <summary>Loudness, 0 to 1, <paramref name="t"/> seconds after the note's start.</summary>
    public float At(float t)
    {
        if (t < 0f || t >= Length) return 0f;
        var held = Held(MathF.Min(t, Hold));
        return t <= Hold ? held : held * (1f - (t - Hold) / Release);
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            var s = MathF.Sin(t / Attack * MathF.PI * 0.5f);
            return s * s;
        }
        return Decay <= 0f ? Sustain : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}
