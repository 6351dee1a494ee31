using System.Globalization;
using Talvorin.Persistence;

namespace Talvorin.Guidance;

/// <summary>
/// The times the player last left each location: local date and time written as the device culture's
/// general date-and-time text (whole seconds), read back with the same culture.
/// </summary>
public static class SessionTimes
{
    public static string Format(DateTime localTime) => localTime.ToString("G", CultureInfo.CurrentCulture);

    public static void Write(int location, DateTime localTime) =>
        Saves.Get.AddString(Keys.With(Keys.LastSession, location), Format(localTime));

    /// <summary>The stored time of <paramref name="location"/>; false when it is missing or does not read as a time.</summary>
    public static bool TryRead(int location, out DateTime time)
    {
        var text = Saves.Get.GetString(Keys.With(Keys.LastSession, location));
        return TryParse(text, out time);
    }

    /// <summary>Reads a time written by <see cref="Format"/>; false when the text does not read as a time.</summary>
    public static bool TryParse(string text, out DateTime time)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)) return true;
        // A text written under another culture, or by a round-trip writer, still counts when it reads unambiguously.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time);
    }
}
