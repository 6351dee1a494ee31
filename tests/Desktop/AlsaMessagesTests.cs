/*
 * Opens a PCM device that does not exist through the native library, so that real complaints reach
 * the handler AlsaMessages.Quiet installs, and checks what comes out in the log. The handler's
 * state belongs to the whole process, so the test resets the one-time report and compares the
 * count with an earlier reading. A second test feeds complaint parts straight to AlsaMessages.Line
 * and needs no sound library.
 */
using System.Runtime.InteropServices;
using Talvorin.Desktop.Audio;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;

namespace Talvorin.Tests.Desktop;

/// <summary>ALSA's complaints on a machine without sound become one line of the game's log, not a screenful on stderr.</summary>
[Collection(ProcessWideState.Name)]
public class AlsaMessagesTests
{
    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open")]
    private static extern int OpenPcm(out nint pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    [Fact]
    public void ALibraryComplaintIsLoggedOnceInTheGamesOwnWords()
    {
        if (!AlsaMessages.Quiet()) return; // no ALSA here: nothing to quieten
        var lines = new List<string>();
        // An earlier test in the process may already have used up the single report; without this
        // the list could stay empty.
        AlsaMessages.ReportNextAgain();
        var before = AlsaMessages.Count;

        using (Log.Listen(lines.Add))
        {
            for (var i = 0; i < 3; i++) Assert.NotEqual(0, OpenPcm(out _, "talvorin_no_such_device", 0, 0)); // "Unknown PCM ..."

        }

        Assert.True(AlsaMessages.Count >= before + 3);
        var line = Assert.Single(lines);
        Assert.StartsWith("sound: the ALSA sound library reports problems (first: ", line);
    }

    /// <summary>
    /// A given reason wins over the format; otherwise placeholders become "..." and "%%" one
    /// percent sign.
    /// </summary>
    [Theory]
    [InlineData("parse_card", null, "cannot find card '%s'", "parse_card: cannot find card '...'")]
    [InlineData("snd_pcm_open_noupdate", null, "Unknown PCM %s", "snd_pcm_open_noupdate: Unknown PCM ...")]
    [InlineData("snd_func_card_inum", "No such file or directory", "function %s returned error: %s", "snd_func_card_inum: No such file or directory")]
    [InlineData(null, null, "%d%% of %-10lu", "...% of ...")]
    [InlineData(null, null, null, "no details")]
    public void TheLineNamesTheFirstComplaint(string? function, string? reason, string? format, string expected)
    {
        Assert.Equal($"sound: the ALSA sound library reports problems (first: {expected}); its further messages are left out", AlsaMessages.Line(function, reason, format));
    }
}
