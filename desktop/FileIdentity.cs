using System.Runtime.InteropServices;

namespace Talvorin.Desktop;

/// <summary>
/// Which file a path reaches, whatever the path: the device and inode of stat(2), which every name of a file
/// shares (a hard link, a symbolic link, a folder reached through a link), and how many names it has.
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode, ulong Links)
{
    /// <summary>Whether two identities name the same file (a file's name count does not tell it apart).</summary>
    public bool SameFileAs(FileIdentity other) => Device == other.Device && Inode == other.Inode;

    /// <summary>
    /// The identity of what <paramref name="path"/> reaches, following links; null when nothing is there, or
    /// where identities cannot be told (then paths are compared by their full form with links followed).
    /// </summary>
    public static FileIdentity? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var layout = RuntimeInformation.ProcessArchitecture switch
        {
            // struct stat of the C library: st_dev, st_ino, then st_nlink (64-bit) before st_mode on x86-64,
            // st_mode before a 32-bit st_nlink on the architectures that use the generic layout.
            Architecture.X64 => (Links: 16, Wide: true),
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => (Links: 20, Wide: false),
            _ => (Links: -1, Wide: false),
        };
        if (layout.Links < 0) return null;
        var buffer = new byte[512];
        try
        {
            if (Native.stat(path, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or ArgumentException)
        {
            return null;
        }
        var links = layout.Wide ? BitConverter.ToUInt64(buffer, layout.Links) : BitConverter.ToUInt32(buffer, layout.Links);
        return new FileIdentity(BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8), links);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
    }
}
