/*
 * Lets a test run code under a chosen culture. Get returns the runtime's own culture when it
 * carries real data and otherwise turns to LookAlike, which knows three names. Get changes nothing
 * by itself: only With switches the current culture, and it switches back even when the action
 * throws.
 */
using System.Globalization;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// Cultures whose date, time and number texts differ from one another. When the runtime has no culture
/// data (invariant globalization), a look-alike with the same separators and patterns is built instead.
/// </summary>
internal static class TestCultures
{
    public static CultureInfo Get(string name)
    {
        try
        {
            var real = CultureInfo.GetCultureInfo(name);
            // Without culture data the runtime may return a culture filled with invariant data
            // instead of throwing. The short date pattern gives it away: real en-US has M/d/yyyy,
            // the invariant culture MM/dd/yyyy.
            if (real.DateTimeFormat.ShortDatePattern != CultureInfo.InvariantCulture.DateTimeFormat.ShortDatePattern)
            {
                return real;
            }
        }
        catch (CultureNotFoundException)
        {
        }

        return LookAlike(name);
    }

    /// <summary>Runs <paramref name="action"/> with <paramref name="culture"/> as the current culture, then restores it.</summary>
    public static T With<T>(CultureInfo culture, Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        var savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }

    private static CultureInfo LookAlike(string name)
    {
        // The invariant culture is read-only. The clone can be written to and has format objects
        // of its own, so the changes below stay in it.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var dates = culture.DateTimeFormat;
        var numbers = culture.NumberFormat;
        switch (name)
        {
            case "de-DE":
                dates.DateSeparator = ".";
                dates.ShortDatePattern = "dd.MM.yyyy";
                dates.LongTimePattern = "HH:mm:ss";
                dates.ShortTimePattern = "HH:mm";
                numbers.NumberDecimalSeparator = ",";
                numbers.NumberGroupSeparator = ".";
                break;
            case "ar-SA":
                dates.ShortDatePattern = "dd/MM/yy";
                dates.LongTimePattern = "hh:mm:ss tt";
                dates.ShortTimePattern = "hh:mm tt";
                dates.AMDesignator = "ص";
                dates.PMDesignator = "م";
                numbers.NumberDecimalSeparator = "٫";
                numbers.NumberGroupSeparator = "٬";
                break;
            // Number separators stay as they are, since the invariant point and comma already suit
            // en-US.
            case "en-US":
                dates.ShortDatePattern = "M/d/yyyy";
                dates.LongTimePattern = "h:mm:ss tt";
                dates.ShortTimePattern = "h:mm tt";
                break;
            default:
                // A new culture name needs a case here, or tests using it fail wherever culture
                // data is missing.
                throw new ArgumentOutOfRangeException(nameof(name), name, "no look-alike for this culture");
        }

        return culture;
    }
}
