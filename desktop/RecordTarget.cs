using Talvorin.World;

namespace Talvorin.Desktop;

/// <summary>
/// Where <c>--record</c> may write: not over the progress store, its side files, a set-aside copy or the
/// log (of the folder this run uses, nor of the player's own), not over the tuning file, and not over
/// anything that is not a regular file (a device, a pipe, a folder).
/// </summary>
internal static class RecordTarget
{
    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Throws <see cref="UsageException"/> naming the reason when <paramref name="recordPath"/> must not be written.</summary>
    public static void Check(string recordPath, IEnumerable<string?> dataFolders, string tuningPath)
    {
        var target = Resolve(recordPath);
        if (Directory.Exists(target)) throw new UsageException($"--record: {recordPath} is a folder, not a file.");
        if (File.Exists(target) && !InputFile.IsRegularFile(target)) throw new UsageException($"--record: {recordPath} is not a regular file; a recording is only written to a plain file.");
        foreach (var folder in dataFolders)
        {
            if (folder == null) continue;
            if (!string.Equals(Path.GetDirectoryName(target), Resolve(folder), PathComparison)) continue;
            var name = Path.GetFileName(target);
            if (name.StartsWith(GameSession.StoreFileName, PathComparison) || string.Equals(name, Program.LogFileName, PathComparison))
                throw new UsageException($"--record: {recordPath} is the game's own {(name.StartsWith(GameSession.StoreFileName, PathComparison) ? "progress store" : "log")}; choose another file.");
        }
        if (string.Equals(target, Resolve(tuningPath), PathComparison)) throw new UsageException($"--record: {recordPath} is the tuning file; choose another file.");
    }

    /// <summary>The full path with links followed, for the file itself and for its folder.</summary>
    internal static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var link = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            if (link != null) full = link.FullName;
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                var realFolder = new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true);
                if (realFolder != null) full = Path.Combine(realFolder.FullName, Path.GetFileName(full));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return full.TrimEnd(Path.DirectorySeparatorChar) is { Length: > 0 } trimmed ? trimmed : full;
    }
}
