namespace Talvorin.Platform.Storage;

/// <summary>The folder that holds the player's progress and log.</summary>
public static class DataFolder
{
    private const string ProbeName = ".write-check";

    /// <summary>
    /// Creates the folder when it is missing and tells whether files can be written in it. A path that is a
    /// file, or a folder that cannot be created, throws <see cref="StoreUnavailableException"/> naming it.
    /// </summary>
    public static bool Prepare(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (File.Exists(folder))
        {
            throw new StoreUnavailableException($"The data folder {folder} is a file, not a folder.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StoreUnavailableException($"The data folder {folder} cannot be created: {e.Message}", e);
        }

        return CanWrite(folder);
    }

    /// <summary>Whether a file can be created in <paramref name="folder"/>, found by creating (and removing) one.</summary>
    public static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, ProbeName);
        try
        {
            using (File.Create(probe, 1))
            {
            }

            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
