namespace Talvorin.Platform;

/// <summary>Plain diagnostic lines. The host decides where they go; by default they are dropped.</summary>
public static class Log
{
    public static Action<string>? Sink { get; set; }

    /// <summary>Where development markers go (terse lines the game writes at certain moments); by default nowhere, so they stay out of the player's log.</summary>
    public static Action<string>? DiagnosticSink { get; set; }

    /// <summary>A development marker, not meant for the player's log.</summary>
    public static void Diagnostic(string line) => DiagnosticSink?.Invoke(line);

    public static void Info(string line) => Sink?.Invoke(line);

    public static void Info(string format, object? arg0) => Sink?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg0));
}
