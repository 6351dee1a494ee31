namespace Talvorin.Platform.Storage;

/// <summary>
/// The player's persistent preferences: one value per text key, each an integer, a float or a text.
/// Every write outside a batch is durable before it returns; the writes of a batch become durable together
/// when the outermost batch ends.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);

    /// <summary>What the key holds: nothing, a value of one of the three kinds, or something none of them can read.</summary>
    StoredKind KindOf(string key);

    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Opens a batch. Reads see its writes at once; they reach the disk together when the outermost batch
    /// ends with commit. Batches nest: an inner one joins the outer one.
    /// </summary>
    void BeginBatch();

    /// <summary>
    /// Closes the innermost batch. With <paramref name="commit"/> false every write made since its
    /// <see cref="BeginBatch"/> is undone, in memory and on disk; writes of outer batches stay pending.
    /// </summary>
    void EndBatch(bool commit);

    /// <summary>
    /// Starts a new game: what the store holds is put aside where the player can still find it (a store on disk
    /// moves its file into a folder beside it, as it does with a damaged one; nothing is deleted), and the store
    /// goes on empty. Returns where the old progress went, or null when it was kept nowhere (memory only).
    /// </summary>
    string? SetAside()
    {
        DeleteAll();
        return null;
    }
}

/// <summary>What a key holds in the store.</summary>
public enum StoredKind
{
    Absent,
    Integer,
    Float,
    Text,

    /// <summary>A value none of the three kinds can read (the file was changed by something other than the game).</summary>
    Unreadable,
}
