using System.Globalization;
using System.Numerics;
using System.Text;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>A recording that cannot be read; the message names the line.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>
/// A plain-text recording of the player's input, one fixed step at a time, for bug reports, demos and
/// tests. Lines:
/// <code>
/// # a comment
/// seed 42                                   (optional: the seed the run started with)
/// clock 2026-12-23T09:30:00.0000000         (optional: the wall clock at the start)
/// steps 120 0 1                             (120 fixed steps with the stick held at x 0, y 1)
/// key Tab                                   (Tab pressed at the next fixed step)
/// click HUD/AvatarButton                    (that on-screen button tapped at the next fixed step)
/// frames 16667x3 17012 33001                (what the next frames advanced, in microseconds; x3: three frames)
/// </code>
/// The same recording, seed, clock and store give the same game, windowed or headless: the fixed steps'
/// input and the frames' times are two streams, each played in its own order.
/// </summary>
public sealed class InputRecording
{
    public abstract record Entry;

    public sealed record Hold(int Steps, Vector2 Stick) : Entry;

    public sealed record Press(GameKey Key) : Entry;

    /// <summary>A tap on the button at <paramref name="ButtonPath"/>; <paramref name="Line"/> is its line in the file it was read from (0: made here).</summary>
    public sealed record Tap(string ButtonPath, int Line = 0) : Entry;

    /// <summary><paramref name="Count"/> frames in a row that each advanced <paramref name="Microseconds"/>.</summary>
    public sealed record Frames(int Microseconds, int Count) : Entry;

    /// <summary>The largest recording read: a bigger file is refused rather than read into memory.</summary>
    public const long MaxFileBytes = InputFile.DefaultMaxBytes;

    /// <summary>The longest line a recording may have.</summary>
    public const int MaxLineLength = 4096;

    private const int FramesPerLine = 12;

    /// <summary>The most a recording plays: a day of play. A longer one is refused at the line that passes it.</summary>
    public const long MaxSeconds = 24 * 60 * 60;

    /// <summary>Fixed steps in a day of play (50 a second).</summary>
    public const long MaxSteps = MaxSeconds * 50;

    /// <summary>Frames in a day of play at twice the game's frame cap of 60 a second.</summary>
    public const long MaxFrames = MaxSeconds * 120;

    /// <summary>A day, in microseconds: the most the frames of a recording may advance in all.</summary>
    public const long MaxFrameMicroseconds = MaxSeconds * 1_000_000;

    /// <summary>
    /// The earliest wall clock a recording may start at: no computer this game runs on reads an earlier time.
    /// </summary>
    public static readonly DateTime EarliestClock = new(1970, 1, 1, 0, 0, 0);

    /// <summary>
    /// The latest wall clock a recording may start at. Times of play are stored in the player's own calendar,
    /// and the one that ends first (Um al-Qura's, ending in November 2077) must still write every time the run
    /// reaches: a recording plays at most a day, and even the longest --steps run less than a year and a half.
    /// </summary>
    public static readonly DateTime LatestClock = new(2069, 12, 31, 23, 59, 59);

    public List<Entry> Entries { get; } = new();

    public int? Seed { get; set; }

    /// <summary>The file (or name) the recording was read from, for messages; null when it was made here.</summary>
    public string? Name { get; private set; }

    public DateTime? Clock { get; set; }

    /// <summary>Fixed steps the recording covers.</summary>
    public long TotalSteps
    {
        get
        {
            long n = 0;
            foreach (var e in Entries)
            {
                if (e is Hold h) n += h.Steps;
            }
            return n;
        }
    }

    /// <summary>Frames the recording holds the time of.</summary>
    public long TotalFrames
    {
        get
        {
            long n = 0;
            foreach (var e in Entries)
            {
                if (e is Frames f) n += f.Count;
            }
            return n;
        }
    }

    /// <summary>Writes down that a frame advanced <paramref name="microseconds"/>; a run of equal frames takes one entry.</summary>
    public void AddFrame(int microseconds)
    {
        if (microseconds is < 0 or > FrameTime.MaxMicroseconds) throw new ArgumentOutOfRangeException(nameof(microseconds));
        if (Entries.Count > 0 && Entries[^1] is Frames last && last.Microseconds == microseconds && last.Count < int.MaxValue)
        {
            Entries[^1] = last with { Count = last.Count + 1 };
            return;
        }
        Entries.Add(new Frames(microseconds, 1));
    }

    public static InputRecording Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, MaxFileBytes, MaxLineLength);
        }
        catch (InputFileException e)
        {
            throw new RecordingFormatException(e.Message);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads a recording. Lines are read in place, without a string per line or per word, so even the largest
    /// file is read (or refused at its bad line) in moments; a key pressed again before the next step, which
    /// changes nothing, is kept once.
    /// </summary>
    public static InputRecording Parse(string text, string name)
    {
        var recording = new InputRecording { Name = name };
        var lineNumber = 0;
        long steps = 0, frames = 0, frameMicroseconds = 0;
        var pressedThisStep = GameKeySet.None;
        string? lastTap = null;
        var parts = new List<Range>();
        for (var start = 0; start <= text.Length;)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            lineNumber++;
            var line = text.AsSpan(start, end - start).Trim();
            start = end + 1;
            if (line.Length == 0 || line[0] == '#') continue;
            Words(line, parts);
            var head = line[parts[0]];
            if (head.SequenceEqual("steps"))
            {
                if (parts.Count != 4) throw Bad(name, lineNumber, line, "expected 'steps COUNT X Y'");
                if (!int.TryParse(line[parts[1]], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1) throw Bad(name, lineNumber, line, "the step count must be a whole number of at least 1");
                var x = Axis(line[parts[2]]) ?? throw Bad(name, lineNumber, line, "the stick's x must be a number from -1 to 1");
                var y = Axis(line[parts[3]]) ?? throw Bad(name, lineNumber, line, "the stick's y must be a number from -1 to 1");
                steps += count;
                if (steps > MaxSteps) throw Bad(name, lineNumber, line, $"the recording runs longer than a day of play: at most {MaxSteps} steps in all");
                recording.Entries.Add(new Hold(count, new Vector2(x, y)));
                pressedThisStep = GameKeySet.None;
            }
            else if (head.SequenceEqual("key"))
            {
                if (parts.Count != 2 || !Enum.TryParse<GameKey>(line[parts[1]], ignoreCase: false, out var key) || !Enum.IsDefined(key))
                    throw Bad(name, lineNumber, line, $"expected 'key NAME' with NAME one of {string.Join(", ", Enum.GetNames<GameKey>())}");
                if (pressedThisStep.Contains(key)) continue;
                pressedThisStep = pressedThisStep.With(key);
                recording.Entries.Add(new Press(key));
            }
            else if (head.SequenceEqual("click"))
            {
                var path = line["click".Length..].Trim();
                if (path.Length == 0) throw Bad(name, lineNumber, line, "expected 'click' and the button's path");
                if (lastTap == null || !path.SequenceEqual(lastTap)) lastTap = path.ToString();
                recording.Entries.Add(new Tap(lastTap, lineNumber));
            }
            else if (head.SequenceEqual("frames"))
            {
                if (parts.Count < 2) throw Bad(name, lineNumber, line, "expected 'frames' and one or more frame times in microseconds, such as 16667 or 16667x3");
                for (var i = 1; i < parts.Count; i++)
                {
                    var run = FrameRun(line[parts[i]]) ?? throw Bad(name, lineNumber, line, $"'{line[parts[i]]}' is not a frame time: a whole number of microseconds from 0 to {FrameTime.MaxMicroseconds}, optionally followed by x and a count");
                    frames += run.Count;
                    frameMicroseconds += (long)run.Microseconds * run.Count;
                    if (frames > MaxFrames) throw Bad(name, lineNumber, line, $"the recording runs longer than a day of play: at most {MaxFrames} frames in all");
                    if (frameMicroseconds > MaxFrameMicroseconds) throw Bad(name, lineNumber, line, $"the recording runs longer than a day of play: its frames advance at most {MaxSeconds} s in all");
                    recording.Entries.Add(run);
                }
            }
            else if (head.SequenceEqual("seed"))
            {
                if (parts.Count != 2 || !int.TryParse(line[parts[1]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) throw Bad(name, lineNumber, line, "expected 'seed NUMBER'");
                recording.Seed = seed;
            }
            else if (head.SequenceEqual("clock"))
            {
                if (parts.Count != 2 || !DateTimeOffset.TryParseExact(line[parts[1]], RoundTripForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clock))
                    throw Bad(name, lineNumber, line, "expected 'clock' and a round-trip date-time such as 2026-12-23T09:30:00.0000000");
                if (clock.DateTime < EarliestClock || clock.DateTime > LatestClock)
                    throw Bad(name, lineNumber, line, $"the clock must be from {EarliestClock:s} to {LatestClock:s}");
                // The wall-clock time as it was where it was recorded, whatever the time zone here.
                recording.Clock = DateTime.SpecifyKind(clock.DateTime, DateTimeKind.Local);
            }
            else
            {
                throw Bad(name, lineNumber, line, $"unknown entry '{head}' (expected steps, key, click, frames, seed or clock)");
            }
        }
        return recording;
    }

    private static RecordingFormatException Bad(string name, int lineNumber, ReadOnlySpan<char> line, string why) =>
        new($"{name}:{lineNumber}: {why}: \"{line}\"");

    /// <summary>Where the words of <paramref name="line"/> (a trimmed line, not empty) lie, split at white space.</summary>
    private static void Words(ReadOnlySpan<char> line, List<Range> words)
    {
        words.Clear();
        var start = -1;
        for (var i = 0; i <= line.Length; i++)
        {
            var space = i == line.Length || char.IsWhiteSpace(line[i]);
            if (space && start >= 0)
            {
                words.Add(start..i);
                start = -1;
            }
            else if (!space && start < 0)
            {
                start = i;
            }
        }
    }

    private static readonly string[] RoundTripForms = ["yyyy-MM-ddTHH:mm:ss.FFFFFFFK", "yyyy-MM-ddTHH:mm:ss.FFFFFFF"];

    private static float? Axis(ReadOnlySpan<char> text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= -1f and <= 1f ? v : null;

    private static Frames? FrameRun(ReadOnlySpan<char> text)
    {
        var times = text.IndexOf('x');
        var count = 1;
        if (times >= 0 && !int.TryParse(text[(times + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count)) return null;
        var us = times >= 0 ? text[..times] : text;
        if (!int.TryParse(us, NumberStyles.None, CultureInfo.InvariantCulture, out var microseconds)) return null;
        if (microseconds > FrameTime.MaxMicroseconds || count < 1) return null;
        return new Frames(microseconds, count);
    }

    /// <summary>A stick axis as written: shortest round-trip digits, and never "-0".</summary>
    private static string AxisText(float v) => (v + 0f).ToString("R", CultureInfo.InvariantCulture);

    public string Write()
    {
        var sb = new StringBuilder("# Talvorin input recording: runs of fixed steps with the stick held, key presses, taps and frame times\n");
        if (Seed is { } seed) sb.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Clock is { } clock) sb.Append("clock ").Append(clock.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        var framesOnLine = 0;
        foreach (var e in Entries)
        {
            if (e is not Frames && framesOnLine > 0)
            {
                sb.Append('\n');
                framesOnLine = 0;
            }
            switch (e)
            {
                case Frames f:
                    sb.Append(framesOnLine == 0 ? "frames" : "").Append(' ').Append(f.Microseconds.ToString(CultureInfo.InvariantCulture));
                    if (f.Count > 1) sb.Append('x').Append(f.Count.ToString(CultureInfo.InvariantCulture));
                    if (++framesOnLine == FramesPerLine)
                    {
                        sb.Append('\n');
                        framesOnLine = 0;
                    }
                    break;
                case Hold h:
                    sb.Append("steps ").Append(h.Steps.ToString(CultureInfo.InvariantCulture)).Append(' ')
                        .Append(AxisText(h.Stick.X)).Append(' ')
                        .Append(AxisText(h.Stick.Y)).Append('\n');
                    break;
                case Press p:
                    sb.Append("key ").Append(p.Key).Append('\n');
                    break;
                case Tap t:
                    sb.Append("click ").Append(t.ButtonPath).Append('\n');
                    break;
            }
        }
        if (framesOnLine > 0) sb.Append('\n');
        return sb.ToString();
    }
}

/// <summary>Plays a recording back, one sample per fixed step; neutral input once it has run out.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly List<InputRecording.Entry> _entries;
    private int _index;
    private int _usedOfHold;
    private readonly Queue<InputRecording.Tap> _taps = new();
    private readonly string _name;

    public ReplayInput(InputRecording recording)
    {
        _entries = recording.Entries;
        _name = recording.Name ?? "the recording";
    }

    /// <summary>
    /// Whether the scene has a button at a path, asked when a recorded tap is played: a tap on no button is
    /// an error naming the recording's line, not a tap that silently does nothing. Null plays every tap.
    /// </summary>
    public Func<string, bool>? ButtonExists { get; set; }

    private string? NextTap()
    {
        if (_taps.Count == 0) return null;
        var tap = _taps.Dequeue();
        if (ButtonExists != null && !ButtonExists(tap.ButtonPath))
        {
            var where = tap.Line > 0 ? $"{_name}:{tap.Line}" : _name;
            throw new RecordingFormatException($"{where}: there is no button '{tap.ButtonPath}' to tap at this point of the game: \"click {tap.ButtonPath}\"");
        }
        return tap.ButtonPath;
    }

    public bool Finished
    {
        get
        {
            while (_index < _entries.Count && _entries[_index] is InputRecording.Frames) _index++;
            return _index >= _entries.Count && _taps.Count == 0;
        }
    }

    public InputSample Next(long fixedStep)
    {
        var pressed = GameKeySet.None;
        while (_index < _entries.Count)
        {
            switch (_entries[_index])
            {
                case InputRecording.Press p:
                    pressed = pressed.With(p.Key);
                    _index++;
                    continue;
                case InputRecording.Tap t:
                    _taps.Enqueue(t); // taps reach the game one per step, as they do live
                    _index++;
                    continue;
                case InputRecording.Frames:
                    _index++; // frame times are played by the frame clock, not here
                    continue;
                case InputRecording.Hold h:
                    _usedOfHold++;
                    if (_usedOfHold >= h.Steps)
                    {
                        _usedOfHold = 0;
                        _index++;
                    }
                    return new InputSample(h.Stick, pressed, NextTap());
            }
        }
        return new InputSample(Vector2.Zero, pressed, NextTap());
    }
}

/// <summary>Passes another source's input through while writing it down as a recording.</summary>
public sealed class RecordingInput(IInputSource inner, InputRecording recording) : IInputSource
{
    private Vector2 _stick;
    private int _held;

    public InputRecording Recording { get; } = recording;

    public InputSample Next(long fixedStep)
    {
        var sample = inner.Next(fixedStep);
        // -0 and 0 steer alike but read differently after a round trip through text; the game sees what is written.
        sample = sample with { Stick = new Vector2(sample.Stick.X + 0f, sample.Stick.Y + 0f) };
        if (!sample.Pressed.IsEmpty || sample.Click != null)
        {
            Flush();
            foreach (var key in Enum.GetValues<GameKey>())
            {
                if (sample.Pressed.Contains(key)) Recording.Entries.Add(new InputRecording.Press(key));
            }
            if (sample.Click != null) Recording.Entries.Add(new InputRecording.Tap(sample.Click));
        }
        if (_held > 0 && sample.Stick != _stick) Flush();
        _stick = sample.Stick;
        _held++;
        return sample;
    }

    /// <summary>Writes down the run of steps in progress.</summary>
    public void Flush()
    {
        if (_held == 0) return;
        Recording.Entries.Add(new InputRecording.Hold(_held, _stick));
        _held = 0;
    }
}
