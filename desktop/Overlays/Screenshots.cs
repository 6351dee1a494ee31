using System.Globalization;
using Raylib_cs;

namespace Talvorin.Desktop.Overlays;

/// <summary>Saves the window's picture: F12 into the data folder's screenshots, or the final frame of a screenshot run.</summary>
internal sealed class Screenshots(string dataFolder)
{
    private bool _strayExpected;
    private int _strayCounter;

    public bool Wanted { get; private set; }

    /// <summary>F12 was pressed: the next frame is saved. With Ctrl the windowing library records a GIF instead, which is left alone.</summary>
    public void Request(bool ctrlHeld)
    {
        Wanted = true;
        // The windowing library saves its own capture on F12; that file is tidied away after the frame.
        _strayExpected = !ctrlHeld;
    }

    public static unsafe bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the frame drawn so far; returns the message for the player.</summary>
    public string SaveRequested()
    {
        Wanted = false;
        var name = "talvorin-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(dataFolder, "screenshots", name);
        bool saved;
        try
        {
            saved = Capture(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        return saved ? "Screenshot saved" : "Screenshot could not be saved";
    }

    /// <summary>The screenshot run's picture: 0 when saved, 2 (with a message) when it could not be.</summary>
    public static int SaveFinal(string path, TextWriter errors)
    {
        if (Capture(path)) return 0;
        errors.WriteLine($"could not save the screenshot to {path}");
        return 2;
    }

    /// <summary>Deletes the windowing library's own F12 capture from the working folder, if it was just written.</summary>
    public void RemoveStray()
    {
        if (!_strayExpected) return;
        _strayExpected = false;
        var stray = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_strayCounter:000}.png");
        _strayCounter++;
        try
        {
            if (File.Exists(stray) && DateTime.Now - File.GetLastWriteTime(stray) < TimeSpan.FromSeconds(5)) File.Delete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
