using System.Runtime.InteropServices;

namespace Talvorin.World;

/// <summary>A file given to the game that cannot be read as one: the message says what is wrong with it.</summary>
public sealed class InputFileException(string message) : Exception(message);

/// <summary>
/// Reads the text files the player hands the game (recordings, tuning) within bounds: a regular file of at
/// most <c>maxBytes</c> with no line longer than <c>maxLineLength</c>. A device such as /dev/zero or a named
/// pipe is refused before it is opened, so it can neither fill the memory nor block the start.
/// </summary>
public static class InputFile
{
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public static string ReadText(string path, long maxBytes, int maxLineLength)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (Directory.Exists(path)) throw new InputFileException($"{path}: is a folder, not a file");
            if (!info.Exists) throw new InputFileException($"{path}: no such file");
            if (!IsRegularFile(info.FullName)) throw new InputFileException($"{path}: is not a regular file (a device or a pipe cannot be read)");
            if (info.Length > maxBytes) throw new InputFileException($"{path}: is {info.Length} bytes, more than the {maxBytes} a file may have");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputFileException($"{path}: cannot be read ({e.Message})");
        }

        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            // A file never holds more characters than bytes: reading one more than its size tells whether it grew.
            var buffer = new char[info.Length + 1];
            var read = reader.ReadBlock(buffer, 0, buffer.Length);
            if (read == buffer.Length) throw new InputFileException($"{path}: holds more than its size says (it grew while it was read, or it is not a plain file)");
            text = new string(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputFileException($"{path}: cannot be read ({e.Message})");
        }

        var line = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (i - start > maxLineLength) throw new InputFileException($"{path}:{line}: the line is longer than {maxLineLength} characters");
            line++;
            start = i + 1;
        }
        return text;
    }

    /// <summary>Whether the path (following links) names a regular file; true where the kind cannot be told.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path);
        var mode = UnixMode(path);
        return mode == null || (mode.Value & FileTypeMask) == RegularFileType;
    }

    private const uint FileTypeMask = 0xF000; // S_IFMT
    private const uint RegularFileType = 0x8000; // S_IFREG

    /// <summary>The st_mode of stat(2), or null where the C library's layout is not known here.</summary>
    private static uint? UnixMode(string path)
    {
        int offset;
        if (OperatingSystem.IsLinux())
        {
            offset = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
                _ => -1,
            };
        }
        else if (OperatingSystem.IsMacOS())
        {
            offset = 4;
        }
        else
        {
            offset = -1;
        }
        if (offset < 0) return null;
        var buffer = new byte[512];
        try
        {
            if (Native.stat(path, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, offset) : BitConverter.ToUInt32(buffer, offset);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
    }
}
