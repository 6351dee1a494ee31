using System.Diagnostics;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// Makes a file or folder unwritable for as long as it is held: by its mode, and where that does not stop
/// this process (it runs as root) by the immutable attribute as well. Dispose makes it writable again.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private bool _immutable;

    private ReadOnlyPath(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows()) return;
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (IsWritable(path)) _immutable = Chattr("+i", path);
    }

    /// <summary>Why paths cannot be made read-only here, or null when they can.</summary>
    public static readonly string? Unsupported = Probe();

    public static ReadOnlyPath Make(string path)
    {
        var held = new ReadOnlyPath(path);
        if (IsWritable(path))
        {
            held.Dispose();
            throw new InvalidOperationException($"{path} cannot be made read-only here");
        }

        return held;
    }

    /// <summary>Whether this process can still write <paramref name="path"/> (a file's contents, or a new file in a folder).</summary>
    public static bool IsWritable(string path)
    {
        if (Directory.Exists(path)) return DataFolder.CanWrite(path);
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i", _path);
        _immutable = false;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string? Probe()
    {
        using var folder = new TempFolder();
        try
        {
            using (Make(folder.Root))
            {
            }

            return null;
        }
        catch (InvalidOperationException)
        {
            return "this process writes through read-only modes and chattr is not available";
        }
    }
}

/// <summary>A test that needs read-only files or folders; skipped where they cannot be made.</summary>
internal sealed class ReadOnlyPathFactAttribute : FactAttribute
{
    public ReadOnlyPathFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file modes";
        else if (ReadOnlyPath.Unsupported is { } why) Skip = why;
    }
}
