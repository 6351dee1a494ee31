using System.Runtime.InteropServices;

namespace Talvorin.Desktop;

/// <summary>
/// Keeps the system's OpenGL library loaded for the life of the process.
/// <para>
/// raylib looks up the OpenGL entry points once and keeps them; closing a window unloads the library, so a later
/// window in the same process whose context could not be made would call into code that is no longer mapped and
/// take the process down. Held open here, those entry points stay valid (without a context they do nothing), and
/// such a window fails as a window that could not be opened. The game opens one window; the tests open many.
/// </para>
/// </summary>
internal static class OpenGlLibrary
{
    private static int _held;

    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _held, 1) == 1) return;
        NativeLibrary.TryLoad("libGL.so.1", out _);
    }
}
