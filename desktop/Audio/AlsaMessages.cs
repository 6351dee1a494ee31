using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>
/// On Linux the sound library reaches the sound card through ALSA, which on a machine without one prints dozens
/// of lines to stderr while it looks for a device ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'",
/// ...). ALSA lets a program take those messages itself: the game keeps them out of the terminal and writes one
/// line of its own to the log, naming the first, so a log a player sends still says why there was no sound.
/// Where there is no ALSA (Windows, macOS, a machine without libasound) nothing changes.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _installed;
    private static int _count;
    private static int _reported;
    private static delegate* unmanaged[Cdecl]<int, nint> _strerror;

    /// <summary>How many messages ALSA has sent the game so far.</summary>
    public static int Count => Volatile.Read(ref _count);

    /// <summary>Takes ALSA's messages from now on (once per process; later calls do nothing). False where there is no ALSA.</summary>
    public static bool Quiet()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Volatile.Read(ref _installed) == 1) return true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        // The library stays loaded: ALSA may call the handler as long as the process runs.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return false;
        if (NativeLibrary.TryGetExport(alsa, "snd_strerror", out var strerror)) _strerror = (delegate* unmanaged[Cdecl]<int, nint>)strerror;
        if (Interlocked.Exchange(ref _installed, 1) == 1) return true;
        delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler = &OnMessage;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
        return true;
    }

    /// <summary>Lets the next message be logged again (each test of the line starts afresh).</summary>
    internal static void ReportNextAgain() => Volatile.Write(ref _reported, 0);

    /// <summary>
    /// ALSA's error handler, <c>(file, line, function, err, fmt, ...)</c>. The arguments after the format are not
    /// read: the handler is called like any C function, and one that takes fewer arguments leaves the rest alone.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(byte* file, int line, byte* function, int err, byte* fmt)
    {
        Interlocked.Increment(ref _count);
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        try
        {
            var reason = err != 0 && _strerror != null ? Text(_strerror(err)) : null;
            Log.Info(Line(Text((nint)function), reason, Text((nint)fmt)));
        }
        catch (Exception)
        {
            // Nothing may leave a handler called from C; the message is left out as the others are.
        }
    }

    /// <summary>The game's one line about ALSA's messages, from the first one: where it came from and what it said.</summary>
    internal static string Line(string? function, string? reason, string? format)
    {
        var what = reason ?? Unformatted(format);
        var where = string.IsNullOrEmpty(function) ? "" : function + ": ";
        return $"sound: the ALSA sound library reports problems (first: {where}{(string.IsNullOrEmpty(what) ? "no details" : what)}); its further messages are left out";
    }

    /// <summary>A printf format as a plain text: each directive (%s, %d, %i, ...) shown as "...".</summary>
    private static string Unformatted(string? format)
    {
        if (string.IsNullOrEmpty(format)) return "";
        var text = new StringBuilder(format.Length);
        for (var i = 0; i < format.Length; i++)
        {
            if (format[i] != '%')
            {
                text.Append(format[i]);
                continue;
            }
            if (i + 1 < format.Length && format[i + 1] == '%')
            {
                text.Append('%');
                i++;
                continue;
            }
            while (i + 1 < format.Length && !char.IsAsciiLetter(format[i + 1])) i++;
            while (i + 1 < format.Length && format[i + 1] is 'l' or 'h' or 'z' or 'j' or 't' or 'L' or 'q') i++;
            i++;
            text.Append("...");
        }
        return text.ToString().Trim();
    }

    private static string? Text(nint utf8)
    {
        if (utf8 == 0) return null;
        var text = Marshal.PtrToStringUTF8(utf8);
        return text is { Length: > 200 } ? text[..200] : text;
    }
}
