using Talvorin.Platform.Storage;

namespace Talvorin.Bench;

/// <summary>
/// A store that passes everything to the one it wraps and remembers which keys were ever written, and the first
/// value each integer key was given: what the soak checks at its samples. A key undone by a failed batch or
/// deleted since is told by <see cref="IKeyValueStore.HasKey"/>, asked at the check.
/// </summary>
internal sealed class SoakStore(IKeyValueStore inner, string folder) : IKeyValueStore
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _firstInt = new(StringComparer.Ordinal);

    /// <summary>The folder the store lives in, the soak's own.</summary>
    public string Folder => folder;

    /// <summary>The keys the store holds now, in a stable order.</summary>
    public IReadOnlyList<string> Keys()
    {
        var held = _written.Where(inner.HasKey).ToList();
        held.Sort(StringComparer.Ordinal);
        return held;
    }

    /// <summary>The first integer ever written under <paramref name="key"/>.</summary>
    public bool TryFirstInt(string key, out int value) => _firstInt.TryGetValue(key, out value);

    public bool HasKey(string key) => inner.HasKey(key);

    public StoredKind KindOf(string key) => inner.KindOf(key);

    public bool TryGetInt(string key, out int value) => inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => inner.TryGetString(key, out value);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        _written.Add(key);
        _firstInt.TryAdd(key, value);
    }

    public void SetFloat(string key, float value)
    {
        inner.SetFloat(key, value);
        _written.Add(key);
    }

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        _written.Add(key);
    }

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        _firstInt.Remove(key);
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        _firstInt.Clear();
    }

    public string? SetAside()
    {
        _firstInt.Clear();
        return inner.SetAside();
    }

    public void BeginBatch() => inner.BeginBatch();

    public void EndBatch(bool commit) => inner.EndBatch(commit);

    public void Dispose() => inner.Dispose();
}
