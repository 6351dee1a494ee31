namespace Talvorin.Platform;

/// <summary>Plain diagnostic lines. The host decides where they go; by default they are dropped.</summary>
public static class Log
{
    // Lines of the calling flow taken aside (a test listening to what it caused), in place of the host's sinks.
    private static readonly AsyncLocal<Listener?> Listening = new();

    public static Action<string>? Sink { get; set; }

    /// <summary>Where development markers go (terse lines the game writes at certain moments); by default nowhere, so they stay out of the player's log.</summary>
    public static Action<string>? DiagnosticSink { get; set; }

    /// <summary>A development marker, not meant for the player's log.</summary>
    public static void Diagnostic(string line)
    {
        if (Listening.Value is { } listener) listener.Diagnostics?.Invoke(line);
        else DiagnosticSink?.Invoke(line);
    }

    public static void Info(string line) => (Listening.Value?.Lines ?? Sink)?.Invoke(line);

    public static void Info(string format, object? arg0) => Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg0));

    /// <summary>
    /// Sends the lines written by the calling flow (and what it starts) to <paramref name="lines"/>, and its
    /// development markers to <paramref name="diagnostics"/>, instead of the host's sinks, until the returned
    /// scope is disposed. Other work in the process, on other threads, keeps writing where it did.
    /// </summary>
    public static IDisposable Listen(Action<string> lines, Action<string>? diagnostics = null)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var listener = new Listener(lines, diagnostics, Listening.Value);
        Listening.Value = listener;
        return listener;
    }

    private sealed class Listener(Action<string> lines, Action<string>? diagnostics, Listener? previous) : IDisposable
    {
        public Action<string> Lines { get; } = lines;

        public Action<string>? Diagnostics { get; } = diagnostics;

        public void Dispose()
        {
            if (ReferenceEquals(Listening.Value, this)) Listening.Value = previous;
        }
    }
}
