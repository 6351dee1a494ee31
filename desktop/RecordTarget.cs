using Talvorin.World;

namespace Talvorin.Desktop;

/// <summary>
/// Where <c>--record</c> may write: not over the progress store, its side files, a set-aside copy or the
/// log (of the folder this run uses, nor of the player's own), not over the tuning file, and not over
/// anything that is not a regular file (a device, a pipe, a folder). Files are told apart by what they are,
/// not by how they are named: a hard link, a symbolic link or a folder reached through a link names the
/// same file, and a file with more than one name is never written, since writing it changes its other names too.
/// </summary>
internal static class RecordTarget
{
    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Throws <see cref="UsageException"/> naming the reason when <paramref name="recordPath"/> must not be written.</summary>
    public static void Check(string recordPath, IEnumerable<string?> dataFolders, string tuningPath)
    {
        var target = FinalTarget(Path.GetFullPath(recordPath));
        if (Directory.Exists(target)) throw new UsageException($"--record: {recordPath} is a folder, not a file.");
        if (File.Exists(target) && !InputFile.IsRegularFile(target)) throw new UsageException($"--record: {recordPath} is not a regular file; a recording is only written to a plain file.");
        var folders = dataFolders.OfType<string>().ToList();

        if (File.Exists(target))
        {
            var identity = FileIdentity.Of(target);
            if (identity is { Links: > 1 } shared)
                throw new UsageException($"--record: {recordPath} has {shared.Links} names (hard links), and writing it would change the file under its other names too; choose a file of its own.");
            foreach (var (file, what) in OwnFiles(folders, tuningPath))
            {
                if (SameFile(target, identity, file)) throw Own(recordPath, what);
            }
        }

        // A file not made yet (or one whose identity cannot be told) is the game's when its folder is a data
        // folder, or a set-aside folder in one, and its name is one the game uses there.
        var folder = Path.GetDirectoryName(target);
        var name = Path.GetFileName(target);
        if (folder == null) return;
        foreach (var data in folders)
        {
            if (SameFolder(folder, data))
            {
                if (IsStoreName(name)) throw Own(recordPath, "progress store");
                if (string.Equals(name, Program.LogFileName, PathComparison)) throw Own(recordPath, "log");
            }
            if (IsStoreName(Path.GetFileName(folder)) && Path.GetDirectoryName(folder) is { } parent && SameFolder(parent, data))
                throw Own(recordPath, "progress store");
        }
        if (string.Equals(target, Resolve(tuningPath), PathComparison)) throw Own(recordPath, "tuning file");
    }

    private static UsageException Own(string recordPath, string what) =>
        new(what == "tuning file"
            ? $"--record: {recordPath} is the tuning file; choose another file."
            : $"--record: {recordPath} is the game's own {what}; choose another file.");

    /// <summary>The store, its side files and set-aside copies (a file or a folder named after it), or one of them.</summary>
    private static bool IsStoreName(string name) => name.StartsWith(GameSession.StoreFileName, PathComparison);

    /// <summary>Every file of the game's that exists now: what is in the data folders under the store's and the log's names, and the tuning file.</summary>
    private static IEnumerable<(string File, string What)> OwnFiles(List<string> dataFolders, string tuningPath)
    {
        yield return (tuningPath, "tuning file");
        foreach (var folder in dataFolders)
        {
            if (!Directory.Exists(folder)) continue;
            yield return (Path.Combine(folder, Program.LogFileName), "log");
            string[] entries;
            try
            {
                entries = Directory.GetFileSystemEntries(folder, GameSession.StoreFileName + "*");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var entry in entries)
            {
                if (!Directory.Exists(entry))
                {
                    yield return (entry, "progress store");
                    continue;
                }
                string[] inside;
                try
                {
                    inside = Directory.GetFiles(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                foreach (var file in inside) yield return (file, "progress store");
            }
        }
    }

    private static bool SameFile(string target, FileIdentity? identity, string other)
    {
        if (!File.Exists(other)) return false;
        if (identity is { } mine && FileIdentity.Of(other) is { } theirs) return mine.SameFileAs(theirs);
        return string.Equals(target, Resolve(other), PathComparison);
    }

    private static bool SameFolder(string a, string b)
    {
        if (Directory.Exists(a) && Directory.Exists(b) && FileIdentity.Of(a) is { } x && FileIdentity.Of(b) is { } y) return x.SameFileAs(y);
        return string.Equals(Resolve(a), Resolve(b), PathComparison);
    }

    /// <summary>Where writing <paramref name="full"/> lands: the end of its chain of links, which need not exist yet.</summary>
    private static string FinalTarget(string full)
    {
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget == null) return full;
            var link = info.ResolveLinkTarget(returnFinalTarget: true);
            return link == null ? full : Path.GetFullPath(link.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }

    /// <summary>The full path with links followed, for the file itself and for its folder.</summary>
    internal static string Resolve(string path)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        try
        {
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
