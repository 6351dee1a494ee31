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
/// </code>
/// The same recording, seed, clock and store give the same game, windowed or headless.
/// </summary>
public sealed class InputRecording
{
    public abstract record Entry;

    public sealed record Hold(int Steps, Vector2 Stick) : Entry;

    public sealed record Press(GameKey Key) : Entry;

    public sealed record Tap(string ButtonPath) : Entry;

    public List<Entry> Entries { get; } = new();

    public int? Seed { get; set; }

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

    public static InputRecording Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    public static InputRecording Parse(string text, string name)
    {
        var recording = new InputRecording();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            RecordingFormatException Bad(string why) => new($"{name}:{lineNumber}: {why}: \"{line}\"");
            switch (parts[0])
            {
                case "steps":
                    if (parts.Length != 4) throw Bad("expected 'steps COUNT X Y'");
                    if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1) throw Bad("the step count must be a whole number of at least 1");
                    var x = Axis(parts[2]) ?? throw Bad("the stick's x must be a number from -1 to 1");
                    var y = Axis(parts[3]) ?? throw Bad("the stick's y must be a number from -1 to 1");
                    recording.Entries.Add(new Hold(count, new Vector2(x, y)));
                    break;
                case "key":
                    if (parts.Length != 2 || !Enum.TryParse<GameKey>(parts[1], ignoreCase: false, out var key) || !Enum.IsDefined(key))
                        throw Bad($"expected 'key NAME' with NAME one of {string.Join(", ", Enum.GetNames<GameKey>())}");
                    recording.Entries.Add(new Press(key));
                    break;
                case "click":
                    var path = line["click".Length..].Trim();
                    if (path.Length == 0) throw Bad("expected 'click' and the button's path");
                    recording.Entries.Add(new Tap(path));
                    break;
                case "seed":
                    if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) throw Bad("expected 'seed NUMBER'");
                    recording.Seed = seed;
                    break;
                case "clock":
                    if (parts.Length != 2 || !DateTimeOffset.TryParseExact(parts[1], RoundTripForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clock))
                        throw Bad("expected 'clock' and a round-trip date-time such as 2026-12-23T09:30:00.0000000");
                    // The wall-clock time as it was where it was recorded, whatever the time zone here.
                    recording.Clock = DateTime.SpecifyKind(clock.DateTime, DateTimeKind.Local);
                    break;
                default:
                    throw Bad($"unknown entry '{parts[0]}' (expected steps, key, click, seed or clock)");
            }
        }
        return recording;
    }

    private static readonly string[] RoundTripForms = ["yyyy-MM-ddTHH:mm:ss.FFFFFFFK", "yyyy-MM-ddTHH:mm:ss.FFFFFFF"];

    private static float? Axis(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= -1f and <= 1f ? v : null;

    public string Write()
    {
        var sb = new StringBuilder("# Talvorin input recording: one line per run of fixed steps with the stick held, or a key press\n");
        if (Seed is { } seed) sb.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Clock is { } clock) sb.Append("clock ").Append(clock.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var e in Entries)
        {
            switch (e)
            {
                case Hold h:
                    sb.Append("steps ").Append(h.Steps.ToString(CultureInfo.InvariantCulture)).Append(' ')
                        .Append(h.Stick.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                        .Append(h.Stick.Y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
                    break;
                case Press p:
                    sb.Append("key ").Append(p.Key).Append('\n');
                    break;
                case Tap t:
                    sb.Append("click ").Append(t.ButtonPath).Append('\n');
                    break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Plays a recording back, one sample per fixed step; neutral input once it has run out.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly List<InputRecording.Entry> _entries;
    private int _index;
    private int _usedOfHold;
    private readonly Queue<string> _taps = new();

    private string? NextTap() => _taps.Count > 0 ? _taps.Dequeue() : null;

    public ReplayInput(InputRecording recording) => _entries = recording.Entries;

    public bool Finished => _index >= _entries.Count && _taps.Count == 0;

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
                    _taps.Enqueue(t.ButtonPath); // taps reach the game one per step, as they do live
                    _index++;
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
