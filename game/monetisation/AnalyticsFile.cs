using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>
/// The analytics service's record: every event as one JSON line (time, kind, id, values) appended to a file
/// in the data folder. Events are only queued on the game's step; a background writer appends them, and
/// <see cref="Flush"/> (on quit) writes what is left. A file that grows past its cap is moved aside to one
/// old file (the older one is dropped). A write that fails is logged once and never reaches play.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    /// <summary>The most lines waiting for the writer; beyond it the oldest are dropped.</summary>
    public const int MaxQueued = 10000;

    private readonly ConcurrentQueue<string> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Lock _writing = new();
    private readonly Func<DateTime> _now;
    private readonly Thread _writer;
    private volatile bool _stopping;
    private bool _failureLogged;

    /// <param name="path">The file appended to; the old file is beside it, ".1" before the extension.</param>
    /// <param name="maxBytes">How large the file may grow before it is moved aside.</param>
    /// <param name="now">The time each event is stamped with.</param>
    public AnalyticsFile(string path, long maxBytes, Func<DateTime> now)
    {
        Path = path;
        OldPath = System.IO.Path.ChangeExtension(path, ".1" + System.IO.Path.GetExtension(path));
        MaxBytes = Math.Max(1024, maxBytes);
        _now = now;
        _writer = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
    }

    public string Path { get; }

    public string OldPath { get; }

    public long MaxBytes { get; }

    /// <summary>Lines given up on: a write that failed, or a queue that overflowed.</summary>
    public int Dropped { get; private set; }

    /// <summary>Opens the record in <paramref name="dataFolder"/>; with no folder there is none.</summary>
    public static AnalyticsFile? In(string? dataFolder, string fileName, long maxBytes)
    {
        if (string.IsNullOrEmpty(dataFolder) || fileName.Length == 0 || System.IO.Path.GetFileName(fileName) != fileName) return null;
        return new AnalyticsFile(System.IO.Path.Combine(dataFolder, fileName), maxBytes, static () => new SystemClock().Now);
    }

    /// <summary>Queues one event (the only work done on the game's step).</summary>
    public void Add(AnalyticsEvent e)
    {
        if (_stopping) return;
        _queue.Enqueue(Line(_now(), e));
        while (_queue.Count > MaxQueued && _queue.TryDequeue(out _)) Dropped++;
        _wake.Release();
    }

    /// <summary>The JSON line of one event.</summary>
    public static string Line(DateTime time, AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            json.WriteString("kind", e.Kind.ToString().ToLowerInvariant());
            json.WriteString("id", e.Id);
            json.WriteStartArray("values");
            if (e.Kind == AnalyticsEventKind.Progression) json.WriteStringValue(e.Status.ToString());
            foreach (var v in e.Values ?? []) json.WriteStringValue(v);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes every queued line now (on quit, and for tests).</summary>
    public void Flush() => Drain();

    public void Dispose()
    {
        _stopping = true;
        _wake.Release();
        _writer.Join(TimeSpan.FromSeconds(2));
        Drain();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.Wait();
            Drain();
        }
    }

    private void Drain()
    {
        lock (_writing)
        {
            if (_queue.IsEmpty) return;
            var lines = new StringBuilder();
            while (_queue.TryDequeue(out var line)) lines.Append(line).Append('\n');
            var text = lines.ToString();
            try
            {
                var info = new FileInfo(Path);
                if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(text) > MaxBytes) File.Move(Path, OldPath, overwrite: true);
                File.AppendAllText(Path, text);
                _failureLogged = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                Dropped += text.Count(c => c == '\n');
                if (_failureLogged) return;
                _failureLogged = true;
                Log.Info($"analytics could not be written to {Path}: {ex.Message}; play goes on without it");
            }
        }
    }
}
