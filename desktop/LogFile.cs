using System.Globalization;
using System.Text;
using Talvorin.Platform;

namespace Talvorin.Desktop;

/// <summary>
/// The run's log file, the sink of <see cref="Log"/>: the file a player can send when something went wrong. Each
/// line starts with the local time it was written. The file stays small: once it would grow past
/// <see cref="DefaultMaxBytes"/> it is moved aside as <c>talvorin.old.log</c> (replacing the one before) and a
/// new one starts, so the game's logs never take more than twice that, however long or often it runs; a single
/// line longer than <see cref="MaxLineChars"/> is cut. Writing it never ends the game: when the file cannot be
/// opened or a write fails (a read-only folder, a full disk), the lines go to stderr from then on. Lines may come
/// from any thread (the sound library's, a worker's).
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>The size at which the log is moved aside and a new one started.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Longer lines are cut to this many characters, saying how much was left out.</summary>
    public const int MaxLineChars = 8192;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly int NewLineBytes = Utf8.GetByteCount(Environment.NewLine);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly TextWriter _stderr;
    private readonly Func<DateTime> _now;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _bytes;

    private LogFile(string path, TextWriter stderr, Func<DateTime> now, long maxBytes)
    {
        _path = path;
        _stderr = stderr;
        _now = now;
        _maxBytes = maxBytes;
    }

    /// <summary>True once the lines go to stderr.</summary>
    public bool ToStderr => _writer == null;

    /// <summary>Where the previous log is kept: <c>talvorin.log</c> beside it as <c>talvorin.old.log</c>.</summary>
    public string OldPath => OldPathOf(_path);

    internal static string OldPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    /// <summary>Opens <paramref name="path"/> for appending (when its folder is writable) and makes it the log's sink.</summary>
    public static LogFile Open(string path, bool folderWritable, TextWriter stderr)
    {
        var log = Create(path, folderWritable, stderr, () => DateTime.Now, DefaultMaxBytes);
        Log.Sink = log.Write;
        return log;
    }

    /// <summary>A log that is no one's sink yet: <see cref="Open"/> makes it the game's; tests write to it directly.</summary>
    internal static LogFile Create(string path, bool folderWritable, TextWriter stderr, Func<DateTime> now, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        var log = new LogFile(path, stderr, now, maxBytes);
        if (!folderWritable)
        {
            log.Fallback($"the data folder {Path.GetDirectoryName(path)} cannot be written");
            return log;
        }
        lock (log._gate)
        {
            // A log left over at its limit by the last run is moved aside before this run writes a line.
            if (SizeOf(path) >= maxBytes) log.MoveAside();
            else log.OpenFile();
        }
        return log;
    }

    public void Dispose()
    {
        if (Log.Sink == Write) Log.Sink = null;
        lock (_gate) Close();
    }

    /// <summary>Writes one line (each line of a longer text) with the time in front.</summary>
    public void Write(string line)
    {
        var stamped = Stamp(line, _now());
        lock (_gate)
        {
            if (_writer == null)
            {
                _stderr.WriteLine(stamped);
                return;
            }
            var bytes = Utf8.GetByteCount(stamped) + NewLineBytes;
            if (_bytes > 0 && _bytes + bytes > _maxBytes)
            {
                MoveAside();
                if (_writer == null)
                {
                    _stderr.WriteLine(stamped);
                    return;
                }
            }
            try
            {
                _writer.WriteLine(stamped);
                _bytes += bytes;
            }
            catch (IOException e)
            {
                Fallback($"the log {_path} cannot be written ({e.Message})");
                _stderr.WriteLine(stamped);
            }
        }
    }

    /// <summary>The line as the file holds it: the time before it, and before each line of a text of several; cut when far too long.</summary>
    internal static string Stamp(string line, DateTime at)
    {
        if (line.Length > MaxLineChars) line = $"{line[..MaxLineChars]}... ({line.Length - MaxLineChars} more characters left out)";
        var time = at.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        if (!line.Contains('\n')) return time + line;
        var parts = line.Replace("\r\n", "\n").Split('\n');
        return string.Join(Environment.NewLine, parts.Select(part => time + part));
    }

    private static long SizeOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The log becomes the old one (the one before is gone) and a new one starts. Called under the gate.</summary>
    private void MoveAside()
    {
        Close();
        try
        {
            File.Move(_path, OldPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved (the folder will not take the name, the old one cannot go): start it afresh
            // rather than let it grow.
            if (!OpenFile(FileMode.Create, $"the log {_path} could not be moved aside ({e.Message})")) return;
            Write($"the log could not be moved aside to {OldPath} ({e.Message}); it was started afresh");
            return;
        }
        OpenFile();
    }

    private bool OpenFile(FileMode mode = FileMode.Append, string? why = null)
    {
        try
        {
            var stream = new FileStream(_path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
            _bytes = stream.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fallback(why ?? $"the log {_path} cannot be written ({e.Message})");
            return false;
        }
    }

    private void Fallback(string why)
    {
        Close();
        _stderr.WriteLine($"talvorin: {why}; logging here instead");
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // What could not be written is on stderr already.
        }
    }
}
