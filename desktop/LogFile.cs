using Talvorin.Platform;

namespace Talvorin.Desktop;

/// <summary>
/// The run's log file, the sink of <see cref="Log"/>. Writing it never ends the game: when the file cannot be
/// opened or a write fails (a read-only folder, a full disk), the lines go to stderr from then on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly string _path;
    private readonly TextWriter _stderr;
    private StreamWriter? _writer;

    private LogFile(string path, TextWriter stderr)
    {
        _path = path;
        _stderr = stderr;
    }

    /// <summary>True once the lines go to stderr.</summary>
    public bool ToStderr => _writer == null;

    /// <summary>Opens <paramref name="path"/> for appending (when its folder is writable) and makes it the log's sink.</summary>
    public static LogFile Open(string path, bool folderWritable, TextWriter stderr)
    {
        var log = new LogFile(path, stderr);
        if (!folderWritable)
        {
            log.Fallback($"the data folder {Path.GetDirectoryName(path)} cannot be written");
            return log;
        }

        try
        {
            log._writer = new StreamWriter(path, append: true) { AutoFlush = true };
            Log.Sink = log.Write;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Fallback($"the log {path} cannot be written ({e.Message})");
        }

        return log;
    }

    public void Dispose()
    {
        if (Log.Sink == Write) Log.Sink = null;
        Close();
    }

    private void Write(string line)
    {
        try
        {
            _writer!.WriteLine(line);
        }
        catch (IOException e)
        {
            Fallback($"the log {_path} cannot be written ({e.Message})");
            _stderr.WriteLine(line);
        }
    }

    private void Fallback(string why)
    {
        Close();
        _stderr.WriteLine($"talvorin: {why}; logging here instead");
        Log.Sink = _stderr.WriteLine;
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
