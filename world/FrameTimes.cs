using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>What the game advances each frame, given the real time since the previous one.</summary>
public interface IFrameTimes
{
    /// <summary>The seconds the next frame advances the game.</summary>
    float Next(double realSeconds);
}

/// <summary>
/// Frame times as the game takes them: whole microseconds, at most <see cref="MaxMicroseconds"/>, so a
/// stall (a dragged window, a slow disk) runs a handful of fixed steps rather than hundreds, and a
/// recorded frame turns back into exactly the same seconds.
/// </summary>
public static class FrameTime
{
    /// <summary>The longest frame the game advances by: 0.1 s, five fixed steps.</summary>
    public const int MaxMicroseconds = 100_000;

    public static int Quantise(double realSeconds) =>
        double.IsNaN(realSeconds) ? 0 : (int)Math.Clamp(Math.Round(realSeconds * 1_000_000.0), 0, MaxMicroseconds);

    public static float Seconds(int microseconds) => (float)(microseconds / 1_000_000.0);
}

/// <summary>Every frame advances the same time, whatever it really took: screenshots and headless runs.</summary>
public sealed class FixedFrameTimes(float seconds) : IFrameTimes
{
    public const float Default = 1f / 60f;

    public float Next(double realSeconds) => seconds;
}

/// <summary>The real frame time, clamped, in whole microseconds.</summary>
public sealed class RealFrameTimes : IFrameTimes
{
    public float Next(double realSeconds) => FrameTime.Seconds(FrameTime.Quantise(realSeconds));
}

/// <summary>Another source's frame times, brought to whole microseconds and written into a recording as they are played.</summary>
public sealed class RecordingFrameTimes(IFrameTimes inner, InputRecording recording) : IFrameTimes
{
    public float Next(double realSeconds)
    {
        var microseconds = FrameTime.Quantise(inner.Next(realSeconds));
        recording.AddFrame(microseconds);
        return FrameTime.Seconds(microseconds);
    }
}

/// <summary>The frame times of a recording in order, then <paramref name="afterwards"/>'s once they run out.</summary>
public sealed class RecordedFrameTimes(InputRecording recording, IFrameTimes afterwards) : IFrameTimes
{
    private readonly List<InputRecording.Entry> _entries = recording.Entries;
    private int _index;
    private int _usedOfRun;

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool Finished
    {
        get
        {
            SkipToFrames();
            return _index >= _entries.Count;
        }
    }

    private void SkipToFrames()
    {
        while (_index < _entries.Count && _entries[_index] is not InputRecording.Frames) _index++;
    }

    public float Next(double realSeconds)
    {
        SkipToFrames();
        if (_index >= _entries.Count) return afterwards.Next(realSeconds);
        var run = (InputRecording.Frames)_entries[_index];
        if (++_usedOfRun >= run.Count)
        {
            _usedOfRun = 0;
            _index++;
        }
        return FrameTime.Seconds(run.Microseconds);
    }

    /// <summary>
    /// Plays a recording without a window: every recorded frame, then frames of 1/60 s until the recording's
    /// fixed steps have all run; or, given <paramref name="steps"/>, frames until that many steps have run.
    /// <paramref name="stop"/>, asked before each frame, ends the run early.
    /// </summary>
    public static void RunHeadless(Engine engine, InputRecording recording, long? steps, Func<bool>? stop = null)
    {
        var frames = new RecordedFrameTimes(recording, new FixedFrameTimes(FixedFrameTimes.Default));
        if (engine.LoadCount == 0) engine.Start();
        var target = engine.Time.FixedStepCount + (steps ?? recording.TotalSteps);
        bool Running() => !engine.HasQuit && stop?.Invoke() != true;
        if (steps == null)
        {
            while (!frames.Finished && Running()) engine.Tick(frames.Next(FixedFrameTimes.Default));
        }
        while (engine.Time.FixedStepCount < target && Running()) engine.Tick(frames.Next(FixedFrameTimes.Default));
    }
}
