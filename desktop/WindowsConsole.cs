using System.Runtime.InteropServices;

namespace Talvorin.Desktop;

/// <summary>
/// On Windows the game is a window application, which starts without a console. Started from a terminal
/// (<c>talvorin --version</c>, <c>--headless</c>, a usage error) it writes to that terminal's console all the same;
/// started from Explorer there is none and nothing changes. Output sent to a file or a pipe goes there as ever.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StandardOutput);
        if (output == 0 || output == -1) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
