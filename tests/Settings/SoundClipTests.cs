/*
 * Checks the synthesised effects and music, and the AudioClip, SoundSynth, Envelope and WavEncoder
 * types behind them. The first three tests run over the names from AllClips, which ClipNamed turns
 * back into clips and IsMusic sorts into loops and one-shots, as the two follow different rules.
 * The others build small clips of their own, mostly to show that samples are made late, once and
 * repeatably, and that notes, envelopes and encoded bytes come out as computed.
 */
using System.Buffers.Binary;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.World;
using Talvorin.World.Settings;

namespace Talvorin.Tests.Settings;

public class SoundClipTests
{
    /// <summary>
    /// New SoundEffect values are covered without a change here, but a clip outside the enum has to
    /// be added by hand and given an arm in ClipNamed.
    /// </summary>
    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var effect in Enum.GetValues<SoundEffect>()) data.Add(effect.ToString());
        data.Add(nameof(EffectSounds.LevelUp));
        data.Add(nameof(MusicTracks.FarmMusic));
        data.Add(nameof(MusicTracks.CavemanMusic));
        return data;
    }

    /// <summary>
    /// A name without an arm of its own is parsed as a SoundEffect, and Enum.Parse throws if it is
    /// not one.
    /// </summary>
    private static AudioClip ClipNamed(string name) => name switch
    {
        nameof(MusicTracks.FarmMusic) => MusicTracks.FarmMusic,
        nameof(MusicTracks.CavemanMusic) => MusicTracks.CavemanMusic,
        nameof(EffectSounds.LevelUp) => EffectSounds.LevelUp,
        _ => EffectSounds.Clip(Enum.Parse<SoundEffect>(name)),
    };

    /// <summary>
    /// Goes by the name alone, so an effect whose name ended in Music would be held to the rules
    /// for loops.
    /// </summary>
    private static bool IsMusic(string name) => name.EndsWith("Music", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipIsAudibleUnclippedCentredAndOfASensibleLength(string name)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples.ToArray();
        var peak = samples.Max(MathF.Abs);
        var mean = samples.Average();
        var rms = MathF.Sqrt(samples.Average(x => x * x));

        Assert.Equal(SoundSynth.DefaultSampleRate, clip.SampleRate);
        // A peak of 0.8 at most leaves room below full scale, which is 1.
        Assert.InRange(peak, 0.6f, 0.8f);
        // A mean away from zero would be a constant offset, which uses up range and can click
        // where a clip starts or stops.
        Assert.InRange(mean, -0.005f, 0.005f);
        // The peak alone would pass a clip with one spike and little else; RMS measures the
        // loudness of the whole.
        Assert.True(rms > 0.05f, $"{name} is too quiet: RMS {rms}");
        if (IsMusic(name)) Assert.InRange(clip.Duration, 8f, 16f);
        else Assert.InRange(clip.Duration, 0.1f, 1.2f);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EffectsStartAndEndInSilenceAndMusicLoopsWithoutAJump(string name)
    {
        var samples = ClipNamed(name).Samples;
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));

        if (IsMusic(name))
        {
            // When a loop repeats, its last sample is followed by its first, so that step must be
            // no larger than one already in the music.
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, "the seam jumps further than any step inside the loop");
        }
        else
        {
            // An effect must end on exactly zero, since it stops there, while its first sample may
            // be up to 0.05 away from it.
            Assert.Equal(0f, samples[^1]);
            Assert.InRange(samples[0], -0.05f, 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void NoStretchOfAClipGoesSilentWhereItShouldSound(string name)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples;
        var window = clip.SampleRate / 20; // 50 ms
        var loudest = 0f;
        var quietest = float.MaxValue;
        // Music never drops out; an effect sounds at least through its first part.
        var end = IsMusic(name) ? samples.Length - window : Math.Max(window, samples.Length / 3);
        // Takes whole windows that fit before end. An effect of 0.1 s would give a third of 33 ms,
        // so end is raised to one 50 ms window; with none, quietest would keep its starting value
        // and the check would pass unmeasured.
        for (var start = 0; start + window <= end; start += window)
        {
            var energy = 0f;
            for (var i = start; i < start + window; i++) energy += samples[i] * samples[i];
            loudest = MathF.Max(loudest, energy);
            quietest = MathF.Min(quietest, energy);
        }
        // Energy goes with the square of amplitude, so a ratio of 1e-4 means a window about a
        // hundred times quieter than the loudest.
        Assert.True(quietest > loudest * 1e-4f, $"{name} has a silent stretch");
    }

    [Fact]
    public void ClipsAreMadeOncePerRun()
    {
        Assert.Same(EffectSounds.Clip(SoundEffect.Cow), EffectSounds.Clip(SoundEffect.Cow));
        Assert.Same(MusicTracks.FarmMusic, MusicTracks.FarmMusic);
    }

    [Fact]
    public async Task AClipIsTimedAtOnceAndItsSamplesAreMadeOnlyWhenSomethingListens()
    {
        var made = 0;
        // The length is declared up front, 50 samples at 100 a second, so the duration of 0.5 s is
        // known before the function runs. The count is interlocked because the function may run on
        // a pool thread.
        var clip = new AudioClip("later", 100, 50, () =>
        {
            Interlocked.Increment(ref made);
            return new float[50];
        });
        Assert.Equal(0.5f, clip.Duration);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        // A guard against a hang, not a timing: the mixing runs on the shared thread pool, which the other
        // tests running side by side can keep busy for a while.
        await Task.WhenAll(clip.Prepare(), clip.Prepare()).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(clip.IsReady);
        Assert.Equal(50, clip.Samples.Length);
        // Both Prepare calls must share a single run of the function.
        Assert.Equal(1, made);

        // One sample fewer than declared is noticed when the samples are read, not when the clip
        // is constructed.
        var wrong = new AudioClip("short", 100, 50, () => new float[49]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples.Length);
    }

    [Fact]
    public async Task ASynthsClipsMixedSideBySideComeOutTheSameAsOneMixedAlone()
    {
        // Each call builds a new synth with the same seed, so its noise can be compared sample by
        // sample.
        SoundSynth Synth() => new SoundSynth(0.4f, seed: 5)
            .Noise(0f, Envelope.Pluck(0.05f), 2000f, 2f)
            .Tone(0.1f, Envelope.Pluck(0.05f), 440f)
            .Noise(0.2f, Envelope.Pluck(0.05f), 900f, 1f);
        var alone = Synth().ToClip("alone").Samples.ToArray();
        var synth = Synth();
        // All four clips come from one synth and are mixed at the same time; noise state shared
        // between the mixes would make them differ from the one mixed alone.
        var clips = Enumerable.Range(0, 4).Select(i => synth.ToClip("copy" + i)).ToArray();
        await Task.WhenAll(clips.Select(c => c.Prepare())).WaitAsync(TimeSpan.FromSeconds(10));

        // ToClip by itself does not start the mixing.
        Assert.False(Synth().ToClip("untouched").IsReady);
        Assert.All(clips, c => Assert.Equal(alone, c.Samples.ToArray()));
    }

    [Fact]
    public void ANoteRunningPastTheEndOfALoopCarriesOnAtItsStart()
    {
        // The note starts at 0.9 s and lasts 0.3 s plus a release of 0.01 s, up to 1.21 s. In a
        // loop of 1 s the last 0.21 s must therefore sound at the start, which covers the 0.15 s
        // measured below.
        var loop = new SoundSynth(1f, loop: true).Tone(0.9f, Envelope.Note(0.3f, attack: 0.01f, release: 0.01f, sustain: 1f), 440f).ToClip("loop");
        var oneShot = new SoundSynth(1f).Tone(0.9f, Envelope.Note(0.3f, attack: 0.01f, release: 0.01f, sustain: 1f), 440f).ToClip("once");

        Assert.True(Energy(loop, 0f, 0.15f) > 100f * Energy(loop, 0.4f, 0.8f));
        // Without a loop the part past the end is cut off, and the start stays silent.
        Assert.True(Energy(oneShot, 0f, 0.15f) < 1e-6f);
    }

    [Fact]
    public void AnEnvelopeRisesHoldsAndFadesToSilence()
    {
        // The level climbs to 1 by 0.1 s, decays to the sustain level of 0.5 and holds it until
        // 0.5 s, where the release begins. At 0.6 s the release is half over, giving 0.25, and it
        // ends at 0.5 + 0.2 = 0.7 s, which is also Length.
        var envelope = Envelope.Note(0.5f, attack: 0.1f, release: 0.2f, sustain: 0.5f, decay: 0.05f);
        Assert.Equal(0f, envelope.At(0f));
        Assert.Equal(1f, envelope.At(0.1f), 3);
        Assert.Equal(0.5f, envelope.At(0.49f), 2);
        Assert.Equal(0.25f, envelope.At(0.6f), 2);
        Assert.Equal(0f, envelope.At(0.7f), 4);
        Assert.Equal(0f, envelope.At(-0.1f));
        Assert.Equal(0.7f, envelope.Length, 5);
    }

    [Fact]
    public void AWavImageHasAPcmHeaderAndTheSamplesAs16BitIntegers()
    {
        // The samples cover zero, both ends of the range, a value that needs rounding and one
        // beyond the range.
        var clip = new AudioClip("test", 22050, [0f, 1f, -1f, 0.5f, 2f]);
        var wav = WavEncoder.Encode(clip).AsSpan();

        Assert.Equal("RIFF"u8.ToArray(), wav[..4].ToArray());
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
        // The size of the sample data in bytes: five samples of two bytes each.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        // Samples are scaled by 32767, so -1 gives -32767 and not the lowest short; 0.5 gives
        // 16383.5, rounded to 16384, and 2 is held to the maximum.
        short[] expected = [0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue];
        // The samples follow the 44-byte header, two bytes apiece.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav[(44 + 2 * i)..]));
    }

    /// <summary>
    /// Sums the squared samples from one time up to, but not including, another. The sum is not
    /// divided by the length, so a longer span counts for more; the loop test compares 0.15 s with
    /// 0.4 s, which makes its check stricter.
    /// </summary>
    private static float Energy(AudioClip clip, float from, float to)
    {
        var samples = clip.Samples;
        var sum = 0f;
        for (var i = (int)(from * clip.SampleRate); i < (int)(to * clip.SampleRate); i++) sum += samples[i] * samples[i];
        return sum;
    }
}
