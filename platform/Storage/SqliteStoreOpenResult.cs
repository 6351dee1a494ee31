namespace Talvorin.Platform.Storage;

/// <summary>
/// What opening the on-disk preferences produced: the usable store, and — when the old file could not
/// be used — where it was moved and the text to show the player.
/// </summary>
public sealed class SqliteStoreOpenResult
{
    internal SqliteStoreOpenResult(SqliteKeyValueStore store, string? setAsidePath, string? playerMessage)
    {
        Store = store;
        SetAsidePath = setAsidePath;
        PlayerMessage = playerMessage;
    }

    /// <summary>The open store, always usable (fresh when the old one was set aside; in memory only when nothing can be written).</summary>
    public SqliteKeyValueStore Store { get; }

    /// <summary>True when a damaged or unwritable file was found, moved aside and replaced by an empty store.</summary>
    public bool WasSetAside => SetAsidePath is not null;

    /// <summary>Full path of the folder the old database file and its side files were moved into, or null.</summary>
    public string? SetAsidePath { get; }

    /// <summary>
    /// Text for the player about their progress (set aside, empty, or kept in memory only because it cannot
    /// be saved), or null when nothing happened.
    /// </summary>
    public string? PlayerMessage { get; }
}
