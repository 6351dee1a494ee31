namespace Talvorin.Platform;

/// <summary>Plain diagnostic lines. The host decides where they go; by default they are dropped.</summary>
public static class Log
{
    public static Action<string>? Sink { get; set; }

    public static void Info(string line) => Sink?.Invoke(line);

    public static void Info(string format, object? arg0) => Sink?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg0));
}
