namespace Talvorin.Desktop;

/// <summary>How big the window opens: the size asked for, shrunk (keeping its shape) to fit the screen.</summary>
internal static class WindowSize
{
    public const int MinWidth = 480;
    public const int MinHeight = 270;

    /// <summary>The share of the monitor's width and height the window may take when it opens.</summary>
    public const float MaxShareOfMonitor = 0.9f;

    /// <summary>The size asked for, scaled down to at most 90% of the monitor; unchanged when the monitor's size is unknown.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        var scale = MathF.Min(1f, MathF.Min(MaxShareOfMonitor * monitorWidth / width, MaxShareOfMonitor * monitorHeight / height));
        var w = Math.Max(MinWidth, (int)MathF.Floor(width * scale));
        var h = Math.Max(MinHeight, (int)MathF.Floor(height * scale));
        return (Math.Min(w, monitorWidth), Math.Min(h, monitorHeight));
    }

    /// <summary>Reads "WIDTHxHEIGHT", such as 1280x720; null when it is not that.</summary>
    public static (int Width, int Height)? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)) return null;
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
