/*
 * Values sit boxed in one dictionary, and the runtime type of each box is its kind, so no separate
 * tag is kept. The typed setters go through Set and the typed getters through TryGet. Set and both
 * deletes record the old values in the undo record before changing the dictionary, and EndBatch
 * puts them back when a batch fails.
 */
namespace Talvorin.Platform.Storage;

/// <summary>
/// Preferences held in memory only, for tests and headless runs. Behaves like the on-disk store:
/// one value per key, reading a key as another kind than it was written finds nothing, and a batch
/// that fails is undone.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly BatchUndo<object> _undo = new();

    public int Count => _values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public StoredKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var stored) switch
        {
            false => StoredKind.Absent,
            true => stored switch
            {
                int => StoredKind.Integer,
                float => StoredKind.Float,
                string => StoredKind.Text,
                _ => StoredKind.Unreadable,
            },
        };
    }

    public bool TryGetInt(string key, out int value) => TryGet(key, out value, 0);

    public bool TryGetFloat(string key, out float value) => TryGet(key, out value, 0f);

    public bool TryGetString(string key, out string value) => TryGet(key, out value, string.Empty);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// A null is stored as an empty text, so the key still exists afterwards and its kind is Text.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _undo.Remember(_values, key);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        // This must come before Clear, which would leave no values to record.
        _undo.RememberAll(_values);
        _values.Clear();
    }

    public void BeginBatch() => _undo.Begin();

    /// <summary>
    /// Throws InvalidOperationException when no batch is open.
    /// </summary>
    public void EndBatch(bool commit) => _undo.End(_values, commit);

    public void Dispose()
    {
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Inside a batch, a new key is recorded as absent, so undoing removes it.
        _undo.Remember(_values, key);
        _values[key] = value;
    }

    private bool TryGet<T>(string key, out T value, T absent)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The type test does not convert: after SetInt("a", 1), TryGetFloat("a") finds a boxed
        // int, returns false and gives 0.
        if (_values.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }

        value = absent;
        return false;
    }
}
