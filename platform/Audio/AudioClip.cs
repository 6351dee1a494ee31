namespace Talvorin.Platform;

/// <summary>
/// A mono sound: samples in [−1, 1] at a sample rate. Clips never change once made. A clip can be made
/// ahead of its samples (see <see cref="AudioClip(string, int, int, Func{float[]})"/>): its name, rate and
/// length are known at once, so the game plays it, times it and copies it as any other, while the samples
/// are worked out only when something listens (<see cref="Prepare"/> on a worker, or <see cref="Samples"/>
/// on the spot). A run that never plays sound never works them out.
/// </summary>
[SharedByCopies]
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private readonly object _gate = new();
    private Task? _preparing;

    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = new Lazy<float[]>(samples.ToArray());
    }

    /// <param name="name">The clip's name.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="sampleCount">How many samples <paramref name="make"/> gives.</param>
    /// <param name="make">Works out the samples, once, on whichever thread first needs them; it must give exactly <paramref name="sampleCount"/>.</param>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var samples = make();
            if (samples.Length != sampleCount) throw new InvalidOperationException($"{name} was made with {samples.Length} samples, not the {sampleCount} it announced");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, worked out here and now (waiting for a worker already at it) if they are not yet.</summary>
    public ReadOnlySpan<float> Samples => _samples.Value;

    public int SampleCount { get; }

    /// <summary>Whether the samples are there to be read without any wait.</summary>
    public bool IsReady => _samples.IsValueCreated;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Duration => (float)SampleCount / SampleRate;

    /// <summary>Starts working the samples out on a worker thread, once; the task ends when they are ready.</summary>
    public Task Prepare()
    {
        if (IsReady) return Task.CompletedTask;
        lock (_gate)
        {
            return _preparing ??= Task.Run(() => _ = _samples.Value);
        }
    }

    public override string ToString() => Name;
}
